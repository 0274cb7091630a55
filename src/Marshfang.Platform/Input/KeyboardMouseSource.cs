using Marshfang.Platform.Storage;
using Raylib_cs;

namespace Marshfang.Platform.Input;

// A window-only reader: it asks raylib for the device state and hands it to the plain classes that decide what
// it means. Nothing here runs headless.

/// <summary>
/// Keyboard and mouse in the window: the bound keys (<see cref="KeyBindings"/>, WASD, Space, Left Shift, E and P by
/// default) and the arrows move, jump, run, bite and pause; the left button bites too while the cursor is not on the
/// HUD; Esc pauses as well ("Pause") and cancels in menus ("Cancel"); Enter confirms ("Submit"); the mouse looks
/// while the right button is held or always (preference "MouseLook" = 1), at the player's sensitivity and invert
/// setting. While the on-screen controls hold the mouse, it neither looks nor clicks. Settings are read every
/// frame, so a change on the settings screen applies at once.
/// </summary>
internal sealed class KeyboardMouseSource : IInputSource
{
    private readonly Preferences _prefs;
    private readonly Func<bool> _mouseTaken;
    private readonly Func<bool> _overUI;
    private readonly MouseLook _look = new();
    private readonly KeyBindings _bindings = new();
    private readonly Func<int, bool> _isDown = k => k != Keys.None && Raylib.IsKeyDown((KeyboardKey)k);

    public KeyboardMouseSource(Preferences prefs, Func<bool> mouseTaken, Func<bool> overUI)
    {
        _prefs = prefs;
        _mouseTaken = mouseTaken;
        _overUI = overUI;
    }

    public void Poll(InputState input)
    {
        _bindings.Load(_prefs);
        _bindings.Feed(input, _isDown);
        input.FeedButton(UINavigation.Cancel, Raylib.IsKeyDown(KeyboardKey.Escape));
        input.FeedButton(UINavigation.Submit, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        input.FeedButton("Photo", Raylib.IsKeyDown((KeyboardKey)Keys.V));
        input.FeedButton(UINavigation.Up, Raylib.IsKeyDown(KeyboardKey.Up));
        input.FeedButton(UINavigation.Down, Raylib.IsKeyDown(KeyboardKey.Down));
        input.FeedButton(UINavigation.Left, Raylib.IsKeyDown(KeyboardKey.Left));
        input.FeedButton(UINavigation.Right, Raylib.IsKeyDown(KeyboardKey.Right));
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            input.FeedKeyPressed(k);
            input.NoteDevice(InputDevice.KeyboardMouse);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)) input.NoteDevice(InputDevice.KeyboardMouse);
        bool taken = _mouseTaken();
        bool left = !taken && Raylib.IsMouseButtonDown(MouseButton.Left);
        input.FeedButton("Fire1", left);
        // The left button bites too (beside the bound key), unless the cursor is on the HUD: then it works the widget under it.
        input.FeedButton("Bite", left && !_overUI());
        InputSettings.ApplyTo(_look, _prefs);
        _look.Feed(input, Raylib.GetMouseDelta(), Raylib.IsMouseButtonDown(MouseButton.Right), MouseLook.ModeFrom(_prefs), taken);
    }
}
