using System.Numerics;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Input;

/// <summary>
/// Turns a gamepad reading into the named input: the left stick moves ("Horizontal", "Vertical"; up is +1), the
/// right stick looks ("Mouse X", "Mouse Y"; up is positive, like moving the mouse up), and the action buttons are
/// the player's (<see cref="Bindings"/>: by default A jumps, X runs, B bites, Y rolls, LB sneaks, RB dives, a press
/// of the left stick dodges, Start pauses and Back opens photo mode). Both sticks pass a radial dead zone first.
/// For menus, A always confirms ("Submit") and B cancels, and the d-pad or a firm push of the left stick steps
/// between widgets. A button or a stick past its dead zone makes the pad the device last used.
/// </summary>
public sealed class GamepadMapping
{
    /// <summary>Stick deflection (0..1 of full throw) that still reads as 0; worn sticks rest a little off centre.</summary>
    public float DeadZone = 0.2f;

    /// <summary>
    /// Look value at full right stick. The orbit camera turns its heading by the look value times its axis speed
    /// per second (300 degrees by default), so 0.6 turns about 180 degrees a second: the rate of a brisk mouse
    /// sweep of some six pixels a frame.
    /// </summary>
    public float LookScale = 0.6f;

    /// <summary>When set, pushing the right stick up looks down.</summary>
    public bool InvertLookY;

    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    public string LookXAxis = "Mouse X";
    public string LookYAxis = "Mouse Y";
    public string SubmitButton = "Submit";

    /// <summary>The action buttons (read from the preferences by <see cref="InputSettings.ApplyTo(GamepadMapping, Preferences)"/>).</summary>
    public PadBindings Bindings { get; } = new();

    private GamepadState _last;

    /// <summary>
    /// A stick past the radial dead zone, rescaled so the edge of the dead zone reads 0 and full throw reads 1;
    /// never longer than 1 (square-gated pads report up to about 1.41 on the diagonals). Direction is kept.
    /// </summary>
    public Vector2 Shape(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float len = stick.Length();
        float dead = Math.Clamp(DeadZone, 0f, 0.99f);
        if (len <= dead) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - dead) / (1f - dead));
        return stick / len * scaled;
    }

    public void Feed(InputState input, in GamepadState pad)
    {
        var move = Shape(pad.LeftStick);
        input.FeedAxis(HorizontalAxis, move.X);
        input.FeedAxis(VerticalAxis, -move.Y);
        var look = Shape(pad.RightStick) * LookScale;
        input.FeedAxis(LookXAxis, look.X);
        input.FeedAxis(LookYAxis, InvertLookY ? look.Y : -look.Y);
        Bindings.Feed(input, pad);
        input.FeedButton(SubmitButton, pad.SouthButton);
        input.FeedButton(UINavigation.Cancel, pad.EastButton);
        const float firm = 0.6f;
        input.FeedButton(UINavigation.Left, pad.DPadX < 0 || move.X < -firm);
        input.FeedButton(UINavigation.Right, pad.DPadX > 0 || move.X > firm);
        input.FeedButton(UINavigation.Up, pad.DPadY < 0 || move.Y < -firm);
        input.FeedButton(UINavigation.Down, pad.DPadY > 0 || move.Y > firm);
        foreach (var b in PadButtons.All)
            if (pad.IsDown(b) && !_last.IsDown(b)) input.FeedPadPressed(b);
        _last = pad;
        if (pad.AnyButton || move != Vector2.Zero || Shape(pad.RightStick) != Vector2.Zero) input.NoteDevice(InputDevice.Gamepad);
    }
}
