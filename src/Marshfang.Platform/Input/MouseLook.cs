using System.Numerics;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Input;

/// <summary>
/// Turns mouse motion into the look axes "Mouse X" and "Mouse Y" (moving the mouse up gives a positive
/// "Mouse Y"). The first reading is dropped: a window's first mouse delta is the whole cursor position.
/// </summary>
public sealed class MouseLook
{
    /// <summary>The preference that picks the mode: 1 = <see cref="MouseLookMode.Always"/>, anything else = hold the right button.</summary>
    public const string PreferenceKey = "MouseLook";

    /// <summary>Look value per pixel of mouse motion in one frame.</summary>
    public float Sensitivity = 0.1f;

    /// <summary>The player's speed setting, multiplied onto <see cref="Sensitivity"/> (1: as built).</summary>
    public float SensitivityScale = 1f;

    /// <summary>When set, moving the mouse up looks down.</summary>
    public bool InvertY;

    public string LookXAxis = "Mouse X";
    public string LookYAxis = "Mouse Y";

    private bool _first = true;

    public static MouseLookMode ModeFromPreference(int value) =>
        value == (int)MouseLookMode.Always ? MouseLookMode.Always : MouseLookMode.WhileRightButtonHeld;

    public static MouseLookMode ModeFrom(Preferences prefs) => ModeFromPreference(prefs.GetInt(PreferenceKey));

    /// <summary>
    /// Feeds one frame of mouse motion (pixels, y down). <paramref name="pointerTaken"/> is true while the mouse
    /// works an on-screen control: a drag on the virtual stick moves the creature and does not also turn the camera.
    /// </summary>
    public void Feed(InputState input, Vector2 delta, bool rightButtonHeld, MouseLookMode mode, bool pointerTaken)
    {
        if (_first) { _first = false; return; }
        if (pointerTaken) return;
        if (mode != MouseLookMode.Always && !rightButtonHeld) return;
        float k = Sensitivity * SensitivityScale;
        input.FeedAxis(LookXAxis, delta.X * k);
        input.FeedAxis(LookYAxis, (InvertY ? delta.Y : -delta.Y) * k);
    }
}
