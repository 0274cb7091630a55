using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.Kit;

/// <summary>
/// The pad's rumble at the hunt's blows: a short snap when the crocodile's jaws close on an animal, a longer one
/// for a catch, and a jolt by the harm for damage taken. Only while a pad is the device last used (a pad lying
/// by the keyboard stays still) and while the "Rumble" preference is on (the default).
/// </summary>
public static class PadRumble
{
    public const string Key = "Rumble";

    public const float BiteStrength = 0.45f, BiteSeconds = 0.12f;
    public const float CatchStrength = 0.8f, CatchSeconds = 0.35f;
    public const float DamageSeconds = 0.25f;

    public static bool On(Preferences p) => p.GetInt(Key, 1) != 0;

    public static void Bite(Engine engine) => Pulse(engine, BiteStrength, BiteSeconds);

    public static void Catch(Engine engine) => Pulse(engine, CatchStrength, CatchSeconds);

    /// <summary>A jolt by the harm: a scratch of 5 at about a third, 30 or more at full strength.</summary>
    public static void Damage(Engine engine, int damage)
    {
        if (damage <= 0) return;
        Pulse(engine, Math.Clamp(0.25f + damage / 40f, 0.3f, 1f), DamageSeconds);
    }

    private static void Pulse(Engine engine, float strength, float seconds)
    {
        if (!On(engine.Prefs) || engine.Input.LastDevice != InputDevice.Gamepad) return;
        engine.Rumble.Rumble(strength, seconds);
    }
}
