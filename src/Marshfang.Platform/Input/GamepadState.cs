using System.Numerics;

namespace Marshfang.Platform.Input;

/// <summary>
/// One reading of a gamepad as the device reports it: sticks in -1..1 with y growing downwards (pushing a stick
/// up reads negative), the face buttons, shoulder buttons and triggers, the sticks' presses, Start and Back, and
/// the d-pad as -1, 0 or 1 per axis (y down).
/// </summary>
public readonly record struct GamepadState(Vector2 LeftStick, Vector2 RightStick, bool SouthButton, bool WestButton, bool StartButton = false,
    bool EastButton = false, int DPadX = 0, int DPadY = 0, bool BackButton = false, bool NorthButton = false, bool LeftShoulder = false,
    bool RightShoulder = false, bool LeftStickPress = false, bool LeftTrigger = false, bool RightTrigger = false, bool RightStickPress = false)
{
    /// <summary>True while <paramref name="b"/> is down.</summary>
    public bool IsDown(PadButton b) => b switch
    {
        PadButton.A => SouthButton,
        PadButton.B => EastButton,
        PadButton.X => WestButton,
        PadButton.Y => NorthButton,
        PadButton.LB => LeftShoulder,
        PadButton.RB => RightShoulder,
        PadButton.LT => LeftTrigger,
        PadButton.RT => RightTrigger,
        PadButton.LS => LeftStickPress,
        PadButton.RS => RightStickPress,
        PadButton.Start => StartButton,
        PadButton.Back => BackButton,
        _ => false,
    };

    /// <summary>True while any button or the d-pad is down.</summary>
    public bool AnyButton
    {
        get
        {
            if (DPadX != 0 || DPadY != 0) return true;
            foreach (var b in PadButtons.All) if (IsDown(b)) return true;
            return false;
        }
    }
}
