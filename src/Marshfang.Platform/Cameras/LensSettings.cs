namespace Marshfang.Platform.Cameras;

/// <summary>
/// The lens of a virtual camera: vertical field of view in degrees and the clip planes in metres.
/// A new lens (also one read from a content file that names only some fields) starts at 40 degrees, 0.1 to 1000 m.
/// </summary>
public struct LensSettings
{
    public LensSettings() : this(40f) { }

    public float FieldOfView;
    public float NearClipPlane;
    public float FarClipPlane;

    public LensSettings(float fieldOfView, float nearClipPlane = 0.1f, float farClipPlane = 1000f)
    {
        FieldOfView = fieldOfView;
        NearClipPlane = nearClipPlane;
        FarClipPlane = farClipPlane;
    }

    public static LensSettings Default => new();

    public static LensSettings Lerp(LensSettings a, LensSettings b, float t) => new(
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.NearClipPlane + (b.NearClipPlane - a.NearClipPlane) * t,
        a.FarClipPlane + (b.FarClipPlane - a.FarClipPlane) * t);
}
