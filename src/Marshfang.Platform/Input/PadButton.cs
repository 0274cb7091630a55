namespace Marshfang.Platform.Input;

/// <summary>
/// A gamepad's buttons an action can be bound to, by the names of the common layout (the face buttons by their
/// letters: A below, B right, X left, Y on top). The d-pad is not among them: it always steps through menus.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LB, RB, LT, RT,
    /// <summary>The left stick pressed in.</summary>
    LS,
    /// <summary>The right stick pressed in.</summary>
    RS,
    Start, Back,
}

/// <summary>Names of the pad's buttons as prompts and the settings show them.</summary>
public static class PadButtons
{
    /// <summary>Every bindable button, in the order the settings list them.</summary>
    public static readonly PadButton[] All =
    {
        PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.LB, PadButton.RB, PadButton.LT, PadButton.RT,
        PadButton.LS, PadButton.RS, PadButton.Start, PadButton.Back,
    };

    public static bool IsKnown(int code) => code >= (int)PadButton.A && code <= (int)PadButton.Back;

    /// <summary>The button's short name ("A", "LB", "Start"), or null for a code that is no button.</summary>
    public static string? NameOf(PadButton b) => b switch
    {
        PadButton.A => "A", PadButton.B => "B", PadButton.X => "X", PadButton.Y => "Y",
        PadButton.LB => "LB", PadButton.RB => "RB", PadButton.LT => "LT", PadButton.RT => "RT",
        PadButton.LS => "LS", PadButton.RS => "RS", PadButton.Start => "Start", PadButton.Back => "Back",
        _ => null,
    };

    /// <summary>The button a script or a file names ("A", "LB"), or None.</summary>
    public static PadButton Parse(string name)
    {
        foreach (var b in All) if (NameOf(b) == name) return b;
        return PadButton.None;
    }
}
