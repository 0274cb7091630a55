namespace Marshfang.Platform.Cameras;

/// <summary>One key of a <see cref="BlendCurve"/>. A NaN tangent is worked out from the neighbouring keys.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);
