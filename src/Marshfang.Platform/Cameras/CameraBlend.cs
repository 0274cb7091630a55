namespace Marshfang.Platform.Cameras;

/// <summary>How a brain moves from one live camera to the next. Stored as these integers in content files.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump to the new camera at once.</summary>
    Cut = 0,
    /// <summary>Gentle leaving and gentle arrival (smoothstep).</summary>
    EaseInOut = 1,
    /// <summary>Leaves at full speed, arrives gently.</summary>
    EaseIn = 2,
    /// <summary>Leaves gently, arrives at full speed.</summary>
    EaseOut = 3,
    /// <summary>Leaves gently and speeds up into a hard arrival.</summary>
    HardIn = 4,
    /// <summary>Leaves hard and slows into a gentle arrival.</summary>
    HardOut = 5,
    /// <summary>Constant speed.</summary>
    Linear = 6,
    /// <summary>The weight follows <see cref="CameraBlendDefinition.CustomCurve"/>.</summary>
    Custom = 7,
}

/// <summary>
/// A blend between two cameras: a style, a duration in seconds and, for <see cref="CameraBlendStyle.Custom"/>,
/// a curve from time fraction (0..1) to weight (0..1). The default value is a cut.
/// In content files: <c>{"Style": "EaseInOut", "Duration": 2}</c>, with <c>"CustomCurve": [[0, 0], [1, 1]]</c> for a custom curve.
/// </summary>
public struct CameraBlendDefinition
{
    public CameraBlendStyle Style;

    /// <summary>Seconds the blend takes; 0 or less is a cut whatever the style.</summary>
    public float Duration;

    /// <summary>Weight over the time fraction for <see cref="CameraBlendStyle.Custom"/>; without one that style blends linearly.</summary>
    public BlendCurve? CustomCurve;

    public CameraBlendDefinition(CameraBlendStyle style, float duration, BlendCurve? customCurve = null)
    {
        Style = style;
        Duration = duration;
        CustomCurve = customCurve;
    }

    /// <summary>True when this definition switches at once.</summary>
    public readonly bool IsCut => Style == CameraBlendStyle.Cut || !(Duration > 0);

    /// <summary>Weight of the incoming camera at <paramref name="fraction"/> of the blend's duration, 0 at the start and 1 at the end.</summary>
    public readonly float Weight(float fraction)
    {
        if (IsCut) return 1f;
        if (float.IsNaN(fraction)) return 0f;
        float t = Math.Clamp(fraction, 0f, 1f);
        float w = Style switch
        {
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            // Cubic Hermite curves from 0 to 1 with the named slopes at the two ends.
            CameraBlendStyle.EaseIn => t + t * t - t * t * t,      // slope 1 at the start, 0 at the end
            CameraBlendStyle.EaseOut => 2f * t * t - t * t * t,    // slope 0 at the start, 1 at the end
            CameraBlendStyle.HardIn => t * t,                      // slope 0 at the start, 2 at the end
            CameraBlendStyle.HardOut => t * (2f - t),              // slope 2 at the start, 0 at the end
            CameraBlendStyle.Custom when CustomCurve is { KeyCount: > 0 } => CustomCurve.Evaluate(t),
            _ => t,
        };
        return Math.Clamp(w, 0f, 1f);
    }

    public static CameraBlendDefinition Cut => default;

    public override readonly string ToString() => IsCut ? "Cut" : $"{Style} {Duration:0.###} s";
}

/// <summary>
/// A blend for one pair of cameras, matched by the names of their objects. An empty name or "*" matches any
/// camera. A brain tries the exact pair first, then "from to any", then "any to to", then its default blend.
/// </summary>
public sealed class CameraBlendPair
{
    public string From = "*";
    public string To = "*";
    public CameraBlendDefinition Blend = new(CameraBlendStyle.EaseInOut, 2f);

    public CameraBlendPair() { }

    public CameraBlendPair(string from, string to, CameraBlendDefinition blend)
    {
        From = from;
        To = to;
        Blend = blend;
    }

    internal static bool IsAny(string? name) => string.IsNullOrEmpty(name) || name == "*";
}
