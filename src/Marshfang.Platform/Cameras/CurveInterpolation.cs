namespace Marshfang.Platform.Cameras;

/// <summary>How a <see cref="BlendCurve"/> runs between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Cubic Hermite segments; automatic tangents are the slope between the neighbours, flat at the two ends.</summary>
    Smooth = 0,
    /// <summary>Straight lines between keys; tangents are ignored.</summary>
    Linear = 1,
}
