namespace Marshfang.Platform.UI;

/// <summary>What a tween changes.</summary>
public enum TweenKind
{
    /// <summary>A UI element's anchored position (x, y), else the object's local position.</summary>
    Move,

    /// <summary>The object's local scale (a UI element is drawn scaled about its pivot).</summary>
    Scale,

    /// <summary>The alpha of the object's canvas group (one is added when missing), from <c>From.X</c> to <c>To.X</c>.</summary>
    Fade,
}
