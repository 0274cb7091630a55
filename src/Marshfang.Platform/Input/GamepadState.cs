using System.Numerics;

namespace Marshfang.Platform.Input;

/// <summary>
/// One reading of a gamepad as the device reports it: sticks in -1..1 with y growing downwards (pushing a stick
/// up reads negative), the face buttons, shoulder buttons, the left stick's press, Start and Back the game uses, and
/// the d-pad as -1, 0 or 1 per axis (y down).
/// </summary>
public readonly record struct GamepadState(Vector2 LeftStick, Vector2 RightStick, bool SouthButton, bool WestButton, bool StartButton = false,
    bool EastButton = false, int DPadX = 0, int DPadY = 0, bool BackButton = false, bool NorthButton = false, bool LeftShoulder = false,
    bool RightShoulder = false, bool LeftStickPress = false);
