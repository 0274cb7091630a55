namespace Marshfang.Platform.Input;

/// <summary>The kinds of device a player works the game with, for prompts that name the right buttons.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}
