using Marshfang.Platform.Storage;

namespace Marshfang.Game.Settings;

/// <summary>
/// How hard the hunt is: the preference "Difficulty" (0 Easy, 1 Normal, 2 Hard; absent is Normal, anything else
/// reads as its nearest end). It scales the watchers' senses, the chasers' speed, the damage the crocodile takes
/// and the missions' countdowns.
/// </summary>
public static class Difficulty
{
    public const string Key = "Difficulty";
    public const int Easy = 0, Normal = 1, Hard = 2;

    public static readonly string[] Names = { "Easy", "Normal", "Hard" };

    /// <summary>The stored level's name, as the settings screen shows it.</summary>
    public static string Title(Preferences prefs) => Names[Level(prefs)];

    private static readonly float[] SenseScale = { 0.6f, 1f, 1.3f };
    private static readonly float[] ChaserScale = { 0.85f, 1f, 1.1f };
    private static readonly float[] DamageScale = { 0.5f, 1f, 1.5f };
    private static readonly float[] CountdownScale = { 1.5f, 1f, 0.8f };

    public static int Level(Preferences prefs) => Math.Clamp(prefs.GetInt(Key, Normal), Easy, Hard);

    /// <summary>The watchers' sight and hearing ranges and their rates of noticing.</summary>
    public static float Senses(Preferences prefs) => SenseScale[Level(prefs)];

    /// <summary>The chasers' speeds.</summary>
    public static float ChaserSpeed(Preferences prefs) => ChaserScale[Level(prefs)];

    /// <summary>The damage the crocodile takes.</summary>
    public static float Damage(Preferences prefs) => DamageScale[Level(prefs)];

    /// <summary>The length of a mission's countdown.</summary>
    public static float Countdown(Preferences prefs) => CountdownScale[Level(prefs)];
}
