using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Input;

/// <summary>
/// The player's input settings as integer preferences, read where the input is produced (the mouse and gamepad
/// readers) so they take effect on the next frame. Absent keys give the defaults; stored values are clamped to
/// their ranges when read, so a hand-edited file can never make the controls unusable.
/// </summary>
public static class InputSettings
{
    /// <summary>Mouse look speed in percent of the default (10..400, default 100).</summary>
    public const string MouseSensitivityKey = "MouseSensitivity";

    /// <summary>1: moving the mouse up looks down.</summary>
    public const string InvertMouseYKey = "InvertMouseY";

    /// <summary>1: pushing the right stick up looks down.</summary>
    public const string InvertStickYKey = "InvertStickY";

    /// <summary>Gamepad stick dead zone in percent of full throw (0..60, default 20).</summary>
    public const string DeadZoneKey = "StickDeadZone";

    public const int DefaultSensitivity = 100, MinSensitivity = 10, MaxSensitivity = 400;
    public const int DefaultDeadZone = 20, MinDeadZone = 0, MaxDeadZone = 60;

    public static int MouseSensitivity(Preferences prefs) =>
        Math.Clamp(prefs.GetInt(MouseSensitivityKey, DefaultSensitivity), MinSensitivity, MaxSensitivity);

    public static bool InvertMouseY(Preferences prefs) => prefs.GetInt(InvertMouseYKey) == 1;

    public static bool InvertStickY(Preferences prefs) => prefs.GetInt(InvertStickYKey) == 1;

    public static int DeadZone(Preferences prefs) => Math.Clamp(prefs.GetInt(DeadZoneKey, DefaultDeadZone), MinDeadZone, MaxDeadZone);

    /// <summary>Copies the look settings onto the mouse reader.</summary>
    public static void ApplyTo(MouseLook look, Preferences prefs)
    {
        look.SensitivityScale = MouseSensitivity(prefs) / 100f;
        look.InvertY = InvertMouseY(prefs);
    }

    /// <summary>Copies the stick settings and the pad's buttons onto the gamepad mapping.</summary>
    public static void ApplyTo(GamepadMapping pad, Preferences prefs)
    {
        pad.DeadZone = DeadZone(prefs) / 100f;
        pad.InvertLookY = InvertStickY(prefs);
        pad.Bindings.Load(prefs);
    }
}
