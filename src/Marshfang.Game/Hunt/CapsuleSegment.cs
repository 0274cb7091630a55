using System.Numerics;
using Marshfang.Platform.Physics;

namespace Marshfang.Game.Hunt;

/// <summary>The world-space core segment of a capsule and its radius (the strike's reach, a rival's jaws).</summary>
public static class CapsuleSegment
{
    public static (Vector3 A, Vector3 B, float Radius) Of(CapsuleCollider c)
    {
        var axis = c.Direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        float half = MathF.Max(0f, c.Height * 0.5f - c.Radius);
        var t = c.Transform;
        return (t.TransformPoint(c.Center - axis * half), t.TransformPoint(c.Center + axis * half), c.Radius);
    }
}
