using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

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
