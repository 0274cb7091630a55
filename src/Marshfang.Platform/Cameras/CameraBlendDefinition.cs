namespace Marshfang.Platform.Cameras;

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
