/*
 * Turns the state of one connected pad into named input, once per poll. Poll finds the pad, copies
 * the player's settings onto the mapping, packs raylib's buttons and axes into a GamepadState and
 * passes it to the mapping, which feeds the InputState.
 */
using System.Numerics;
using Marshfang.Platform.Storage;
using Raylib_cs;

namespace Marshfang.Platform.Input;

// A window-only reader: it asks raylib for the device state and hands it to the plain classes that decide what
// it means. Nothing here runs headless.

/// <summary>The first connected gamepad, read through <see cref="GamepadMapping"/> with the player's dead zone and invert setting.</summary>
internal sealed class GamepadSource : IInputSource
{
    private const int MaxPads = 4;
    private readonly Preferences _prefs;

    public GamepadSource(Preferences prefs) { _prefs = prefs; }

    /// <summary>
    /// Kept across polls because it remembers the last reading: a fresh mapping each frame would
    /// report a held button as newly pressed every time.
    /// </summary>
    public GamepadMapping Mapping { get; } = new();

    public void Poll(InputState input)
    {
        // The lowest connected slot wins: with pads in 1 and 3, only 1 is read. With none, nothing
        // is fed.
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            // Applied on each poll, before Feed, so a changed preference counts in the same frame.
            InputSettings.ApplyTo(Mapping, _prefs);
            int dx = (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1 : 0);
            // Down minus up matches GamepadState's downward y; both held give 0.
            int dy = (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1 : 0) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1 : 0);
            // The buttons go by position, so two swapped bools would still compile. A trigger
            // counts as down by its button or by an axis above 0.5.
            var state = new GamepadState(
                new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
                new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
                dx, dy,
                Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftThumb),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.5f,
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.5f,
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightThumb));
            Mapping.Feed(input, state);
            return;
        }
    }
}
