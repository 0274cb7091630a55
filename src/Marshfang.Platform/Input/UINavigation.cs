namespace Marshfang.Platform.Input;

/// <summary>Names of the buttons menus read: fed by the keyboard (Enter, Esc, arrows) and the gamepad (A, B, Start, d-pad).</summary>
public static class UINavigation
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Pause = "Pause";
    public const string Up = "UIUp";
    public const string Down = "UIDown";
    public const string Left = "UILeft";
    public const string Right = "UIRight";
}
