using System.Numerics;

namespace Marshfang.Platform.Cameras;

/// <summary>What a camera shows: a world pose and a lens.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public LensSettings Lens;

    public CameraState(Vector3 position, Quaternion rotation, LensSettings lens)
    {
        Position = position;
        Rotation = rotation;
        Lens = lens;
    }

    public readonly float FieldOfView => Lens.FieldOfView;
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Position and lens lerp, rotation slerps; <paramref name="t"/> is the weight of <paramref name="b"/>.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return new CameraState(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            LensSettings.Lerp(a.Lens, b.Lens, t));
    }

    public override readonly string ToString() => $"{Position} fov {Lens.FieldOfView:0.##}";
}
