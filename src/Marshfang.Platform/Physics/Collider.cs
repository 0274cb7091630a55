using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Marshfang.Platform;

/// <summary>
/// A collision volume. Without a <see cref="Rigidbody"/> on its object or an ancestor it is static; otherwise it
/// belongs to the nearest such body (several colliders on one body make a compound). A trigger takes part in no
/// contact and reports overlaps instead; overlaps and contacts need a rigid body on at least one side.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    [SerializeField] private bool isTrigger;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsSystem? System;
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool Registered;
    internal bool DirtyQueued;

    // Pose of this collider in its body's frame when its shapes were built, and the transform version seen then.
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal Vector3 BuiltScale = Vector3.One;
    internal int SeenVersion;

    /// <summary>True: a trigger volume that reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Rebuild(); }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>Call after changing a shape's fields so the physics world picks the change up.</summary>
    protected void Rebuild() => System?.MarkDirty(this);

    /// <summary>
    /// Builds this collider's shapes for a body frame in which a point p of the collider's local space sits at
    /// <paramref name="position"/> + <paramref name="rotation"/> × (<paramref name="scale"/> ⊙ p).
    /// </summary>
    internal abstract void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>True for shapes with volume (they give a dynamic body its mass); false for triangle meshes.</summary>
    internal virtual bool HasVolume => true;

    protected internal override void OnEnable()
    {
        System = PhysicsSystem.Of(Engine);
        System.Register(this);
    }

    protected internal override void OnDisable() => System?.Unregister(this);

    protected internal override void OnDestroy() => System?.Unregister(this);

    /// <summary>Wraps a centred primitive into a shape placed at a local centre and turned by a local rotation.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        bool moved = offset.LengthSquared() > 1e-12f;
        if (!turned && !moved) return shape;
        if (!turned) return new TransformedShape(shape, (JVector)offset);
        JVector t = offset;
        var m = JMatrix.CreateFromQuaternion(rotation);
        return new TransformedShape(shape, t, m);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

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
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A box is larger than 0 on every axis.");
            size = value; Rebuild();
        }
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(size * scale);
        s = Vector3.Max(s, new Vector3(1e-4f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), position + Vector3.Transform(center * scale, rotation), rotation));
    }
}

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
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height is 0 or more.");
            height = value; Rebuild();
        }
    }

    public CapsuleDirection Direction { get => direction; set { direction = value; Rebuild(); } }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        (float along, float across, Quaternion axis) = direction switch
        {
            CapsuleDirection.X => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleDirection.Z => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        float r = MathF.Max(1e-4f, radius * across);
        float length = MathF.Max(0f, height * along - 2f * r);
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(shape, position + Vector3.Transform(center * scale, rotation), Quaternion.Normalize(rotation * axis)));
    }
}
