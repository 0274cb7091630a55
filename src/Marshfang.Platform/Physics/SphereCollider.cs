using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Rebuild(); } }

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius is above 0.");
            radius = value; Rebuild();
        }
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        float r = MathF.Max(1e-4f, radius * MathF.Max(MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)));
        var at = position + Vector3.Transform(center * scale, rotation);
        // A trigger sphere is always wrapped, so that a move against its body can shift it in place.
        into.Add(IsTrigger ? new TransformedShape(new SphereShape(r), (JVector)at) : Place(new SphereShape(r), at, rotation));
    }

    /// <summary>Shifts a trigger sphere to a new pose in its body's frame without rebuilding it (same scale); false when it cannot.</summary>
    internal bool MoveInPlace(Vector3 position, Quaternion rotation)
    {
        if (Shapes.Count != 1 || Shapes[0] is not TransformedShape ts) return false;
        ts.Translation = position + Vector3.Transform(center * BuiltScale, rotation);
        BuiltPosition = position;
        BuiltRotation = rotation;
        return true;
    }
}
