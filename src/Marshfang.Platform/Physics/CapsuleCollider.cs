/*
 * Builds one Jitter capsule, or a sphere when no cylinder is left between the ends, from a centre,
 * radius, height and axis. Setters check their value, store it and call Rebuild, which queues new
 * shapes once the collider has a physics system.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Physics;

/// <summary>
/// A capsule: a cylinder with half-sphere ends. <see cref="Height"/> is the full length, ends included, along
/// <see cref="Direction"/>; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { center = value; Rebuild(); } }

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's radius is above 0.");
            radius = value; Rebuild();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            // Zero is allowed because CreateShapes then falls back to a sphere; NaN fails the
            // comparison and is rejected.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height is 0 or more.");
            height = value; Rebuild();
        }
    }

    public CapsuleDirection Direction { get => direction; set { direction = value; Rebuild(); } }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Jitter's capsule runs along Y, so X and Z need a quarter turn. The larger of the two
        // cross scales widens the radius, keeping the section round.
        var a = Vector3.Abs(scale);
        (float along, float across, Quaternion axis) = direction switch
        {
            CapsuleDirection.X => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleDirection.Z => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        float r = MathF.Max(1e-4f, radius * across);
        // Only the cylinder part: radius 0.5, height 2, scale (1, 3, 2) along Y give r = 1 and
        // length 6 - 2 = 4.
        float length = MathF.Max(0f, height * along - 2f * r);
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        // The product applies the axis turn first, then the collider's rotation.
        into.Add(Place(shape, position + Vector3.Transform(center * scale, rotation), Quaternion.Normalize(rotation * axis)));
    }
}
