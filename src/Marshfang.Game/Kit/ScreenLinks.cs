using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Kit;

/// <summary>
/// The screens that the HUD and the promotion open or ask about (the settings, the ending). They sit above them
/// (in UI): the game's wiring fills these in when the game's code loads.
/// </summary>
public static class ScreenLinks
{
    internal static Func<Engine, bool> SettingsOpenIn = _ => false;
    internal static Action<Engine> OpenSettingsIn = _ => { };
    internal static Func<Engine, int, bool> EndingDueIn = (_, _) => false;

    /// <summary>A settings page is open.</summary>
    public static bool SettingsOpen(Engine engine) => SettingsOpenIn(engine);

    public static void OpenSettings(Engine engine) => OpenSettingsIn(engine);

    /// <summary>The ending plays next: the last mission (<paramref name="lastMission"/>) completed the first time.</summary>
    public static bool EndingDue(Engine engine, int lastMission) => EndingDueIn(engine, lastMission);
}
