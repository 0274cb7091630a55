/*
 * Turns a centre and size into one Jitter box in the body's frame; property setters call Rebuild
 * so an already registered collider is queued for new shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Physics;

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Rebuild(); } }

    /// <summary>Full extents along the local axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // The negated test also rejects NaN, which fails every comparison.
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A box is larger than 0 on every axis.");
            size = value; Rebuild();
        }
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(size * scale);
        // A zero scale on an axis would give a flat box, so each side keeps at least 0.0001.
        s = Vector3.Max(s, new Vector3(1e-4f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), position + Vector3.Transform(center * scale, rotation), rotation));
    }
}
