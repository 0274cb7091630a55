using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

/// <summary>One simulated body: a rigid body component's, or the static body of one collider without one.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Rigidbody? owner, Transform transform)
    {
        Body = body;
        Owner = owner;
        Transform = transform;
        body.Tag = this;
    }

    public readonly RigidBody Body;

    /// <summary>The component, or null for a static collider's body.</summary>
    public readonly Rigidbody? Owner;

    /// <summary>The transform the body's pose comes from and goes to.</summary>
    public readonly Transform Transform;

    public readonly List<Collider> Colliders = new();
    private Dictionary<RigidBodyShape, Collider>? _shapeMap;

    public int SeenVersion;
    public Vector3 BuiltScale;
    public bool MassDirty;
    public bool Teleported;
    /// <summary>Moved by game code this step, far from the camera and not far enough to be pushed into the world yet.</summary>
    public bool Lagging;

    /// <summary>Physics steps in a row the body has spent far under the ground (the net waits for a few).</summary>
    public int StepsUnderGround;
    /// <summary>Where the body last ended a step sound (on the terrain, at a sane speed): a flung body goes back near it.</summary>
    public Vector3 LastSound;
    public bool HasLastSound;
    /// <summary>The terrain the body ended its last sound step over: going off every terrain from there is leaving the world.</summary>
    public TerrainCollider? WasOnTerrain;
    /// <summary>Steps left in which a put-back of this body logs nothing more.</summary>
    public int QuietSteps;
    public Vector3 PreStepVelocity;
    /// <summary>Where a dynamic body was when the step began.</summary>
    public Jitter2.LinearMath.JVector PreStepPosition;
    public bool HasPreStepPosition;
    public Jitter2.LinearMath.JVector FrozenPosition;
    public Jitter2.LinearMath.JQuaternion FrozenRotation;

    public bool IsStatic => Owner == null;

    /// <summary>Moved by the solver: a rigid body that is not kinematic.</summary>
    public bool IsDynamic => Owner is { IsKinematic: false };

    public Collider ColliderOf(RigidBodyShape shape)
    {
        if (Colliders.Count == 1 || _shapeMap == null) return Colliders[0];
        return _shapeMap.TryGetValue(shape, out var c) ? c : Colliders[0];
    }

    public void Add(Collider c)
    {
        Colliders.Add(c);
        if (Colliders.Count > 1)
        {
            _shapeMap ??= new();
            foreach (var other in Colliders)
                foreach (var s in other.Shapes) _shapeMap[s] = other;
        }
    }

    public void Remove(Collider c)
    {
        Colliders.Remove(c);
        if (_shapeMap != null) foreach (var s in c.Shapes) _shapeMap.Remove(s);
    }
}
