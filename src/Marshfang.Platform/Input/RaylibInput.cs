using System.Numerics;
using Raylib_cs;

namespace Marshfang.Platform;

// Window-only readers: each asks raylib for the device state and hands it to the plain classes that decide what
// it means. Nothing here runs headless.

/// <summary>
/// Keyboard and mouse in the window: WASD or arrows move, Space jumps, Left Shift runs, E or the left button bites,
/// Esc or P pauses ("Pause"), Enter confirms ("Submit"), the mouse looks while the right button is held or always
/// (preference "MouseLook" = 1). While the on-screen controls hold the mouse, it
/// neither looks nor clicks.
/// </summary>
internal sealed class KeyboardMouseSource : IInputSource
{
    private readonly Preferences _prefs;
    private readonly Func<bool> _mouseTaken;
    private readonly Func<bool> _overUI;
    private readonly MouseLook _look = new();

    public KeyboardMouseSource(Preferences prefs, Func<bool> mouseTaken, Func<bool> overUI)
    {
        _prefs = prefs;
        _mouseTaken = mouseTaken;
        _overUI = overUI;
    }

    /// <summary>The key that bites (E).</summary>
    public KeyboardKey BiteKey = KeyboardKey.E;

    public void Poll(InputState input)
    {
        float h = 0, v = 0;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) h -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) h += 1;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) v += 1;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) v -= 1;
        input.FeedAxis("Horizontal", h);
        input.FeedAxis("Vertical", v);
        input.FeedButton("Jump", Raylib.IsKeyDown(KeyboardKey.Space));
        input.FeedButton("Run", Raylib.IsKeyDown(KeyboardKey.LeftShift));
        input.FeedButton("Cancel", Raylib.IsKeyDown(KeyboardKey.Escape));
        input.FeedButton("Pause", Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.P));
        input.FeedButton("Submit", Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        bool taken = _mouseTaken();
        bool left = !taken && Raylib.IsMouseButtonDown(MouseButton.Left);
        input.FeedButton("Fire1", left);
        // The left button bites too, unless the cursor is on the HUD (then it works the widget under it).
        input.FeedButton("Bite", Raylib.IsKeyDown(BiteKey) || (left && !_overUI()));
        _look.Feed(input, Raylib.GetMouseDelta(), Raylib.IsMouseButtonDown(MouseButton.Right), MouseLook.ModeFrom(_prefs), taken);
    }
}

/// <summary>The first connected gamepad, read through <see cref="GamepadMapping"/>.</summary>
internal sealed class GamepadSource : IInputSource
{
    private const int MaxPads = 4;

    public GamepadMapping Mapping { get; } = new();

    public void Poll(InputState input)
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var state = new GamepadState(
                new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
                new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
            Mapping.Feed(input, state);
            return;
        }
    }
}

/// <summary>Reads the window's mouse and touches into <see cref="WindowPointers"/> each frame.</summary>
internal sealed class RaylibPointers
{
    private readonly List<TouchPoint> _touches = new();

    public RaylibPointers(WindowPointers pointers) { Pointers = pointers; }

    public WindowPointers Pointers { get; }

    public void Read()
    {
        _touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++) _touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        Pointers.Update(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), _touches,
            new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }
}
