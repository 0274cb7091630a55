/*
 * Gives key codes one shared vocabulary: the input source casts them straight to raylib's key
 * enum, and the bindings save them as integer preferences, so changing a value would break both
 * key polling and stored bindings. The name table also decides which codes count as known, and
 * binding refuses a code without a name.
 */
namespace Marshfang.Platform.Input;

/// <summary>Keyboard key codes (the values the window's keyboard reports) and their names for the settings screen.</summary>
public static class Keys
{
    public const int None = 0, Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47;
    /// <summary>
    /// Digits and letters equal their character codes, so NameOf casts them: 66 gives "B" though it
    /// has no constant here.
    /// </summary>
    public const int D0 = 48, D9 = 57, Semicolon = 59, Equal = 61, A = 65, C = 67, D = 68, E = 69, P = 80, Q = 81, R = 82, S = 83, V = 86, W = 87, Z = 90;
    public const int LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96;
    public const int Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261;
    public const int Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269;
    /// <summary>
    /// F1 to F12 and Keypad0 to Keypad9 must stay consecutive, because names come from the offset:
    /// 292 gives "F3", 325 gives "Keypad 5".
    /// </summary>
    public const int CapsLock = 280, F1 = 290, F12 = 301, Keypad0 = 320, Keypad9 = 329, KeypadEnter = 335;
    public const int LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346;

    /// <summary>
    /// Naming a key in NameOf makes it bindable too, unless KeyBindings.Reserved lists it; None has
    /// no name, so 0 is unknown.
    /// </summary>
    public static bool IsKnown(int key) => NameOf(key) != null;

    /// <summary>The key's name as the settings screen shows it, or null for a code that is no key here.</summary>
    public static string? NameOf(int key) => key switch
    {
        Space => "Space",
        Apostrophe => "'", Comma => ",", Minus => "-", Period => ".", Slash => "/", Semicolon => ";", Equal => "=",
        LeftBracket => "[", Backslash => "\\", RightBracket => "]", Grave => "`",
        >= D0 and <= D9 => ((char)key).ToString(),
        >= A and <= Z => ((char)key).ToString(),
        Escape => "Esc", Enter => "Enter", Tab => "Tab", Backspace => "Backspace", Insert => "Insert", Delete => "Delete",
        Right => "Right", Left => "Left", Down => "Down", Up => "Up",
        PageUp => "Page Up", PageDown => "Page Down", Home => "Home", End => "End", CapsLock => "Caps Lock",
        >= F1 and <= F12 => "F" + (key - F1 + 1),
        >= Keypad0 and <= Keypad9 => "Keypad " + (key - Keypad0), KeypadEnter => "Keypad Enter",
        LeftShift => "Left Shift", LeftControl => "Left Ctrl", LeftAlt => "Left Alt",
        RightShift => "Right Shift", RightControl => "Right Ctrl", RightAlt => "Right Alt",
        _ => null,
    };
}
