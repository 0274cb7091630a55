namespace Marshfang.Game.Framework;

/// <summary>Which way a fade goes; the number is also the overlay's target opacity.</summary>
public enum FadingMode
{
    /// <summary>The overlay goes from opaque to clear: the picture appears.</summary>
    FadeOut = 0,

    /// <summary>The overlay goes from clear to opaque: the picture is covered.</summary>
    FadeIn = 1,
}
