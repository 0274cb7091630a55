using System.Numerics;
using Jitter2.Dynamics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

/// <summary>
/// Puts its object under the physics simulation. The body follows its transform when game code moves the
/// transform, and writes its pose back to the transform after each physics step. Colliders on the object and
/// on children without a body of their own give it its shape.
/// </summary>
public sealed class Rigidbody : Component, IRenderPose
{
    /// <summary>The fastest a body held on a frozen axis is pushed out of an overlap, metres per second.</summary>
    public const float MaxDepenetrationSpeed = 10f;

    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private RigidbodyConstraints constraints;
    [SerializeField] private bool interpolate = true;

    internal PhysicsBody? Physics;
    internal PhysicsSystem? System;

    // Velocities set before the body exists, and forces waiting for the next step.
    private Vector3 _velocity, _angularVelocity;
    internal Vector3 PendingAcceleration;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    // Poses after the last two steps, for drawing between steps.
    internal Vector3 PrevPosition, CurPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;

    /// <summary>Kilograms; above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number.");
            if (mass == value) return;
            mass = value;
            if (Physics != null) Physics.MassDirty = true;
        }
    }

    /// <summary>Linear drag: velocity is divided by (1 + drag × step) each physics step. 0 or more.</summary>
    public float Drag
    {
        get => drag;
        set => drag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is 0 or more.");
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is 0 or more.");
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Physics != null) Physics.Body.AffectedByGravity = value && !isKinematic; }
    }

    /// <summary>A kinematic body is moved by code (<see cref="MovePosition"/>, its transform), not by forces, and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Physics != null) System!.ApplyMotionType(this);
        }
    }

    /// <summary>Frozen world axes. Frozen axes hold: a frozen position keeps its value, frozen rotations do not turn.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            if (Physics != null) Physics.Body.AllowedMotion = AllowedMotion(value);
            Velocity = Velocity; // drop the components along newly frozen axes
            AngularVelocity = AngularVelocity;
        }
    }

    /// <summary>Draw the body between physics steps at a pose interpolated from the last two steps.</summary>
    public bool Interpolate { get => interpolate; set => interpolate = value; }

    /// <summary>Metres per second, world space. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Physics != null ? (Vector3)Physics.Body.Velocity : _velocity;
        set
        {
            value = MaskLinear(value);
            if (Physics == null) { _velocity = value; return; }
            Physics.Body.Velocity = value;
            if (value != Vector3.Zero) Physics.Body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Physics != null ? (Vector3)Physics.Body.AngularVelocity : _angularVelocity;
        set
        {
            value = MaskAngular(value);
            if (Physics == null) { _angularVelocity = value; return; }
            Physics.Body.AngularVelocity = value;
            if (value != Vector3.Zero) Physics.Body.SetActivationState(true);
        }
    }

    /// <summary>Length of <see cref="Velocity"/>.</summary>
    public float Speed => Velocity.Length();

    /// <summary>The body's position in the simulation (the transform's between a write-back and a teleport).</summary>
    public Vector3 Position => Physics != null ? (Vector3)Physics.Body.Position : Transform.Position;

    public Quaternion Rotation => Physics != null ? (Quaternion)Physics.Body.Orientation : Transform.Rotation;

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Physics != null && !Physics.Body.IsActive;

    public void WakeUp() => Physics?.Body.SetActivationState(true);

    public void Sleep() => Physics?.Body.SetActivationState(false);

    /// <summary>Adds a force, acceleration, impulse or velocity change, all in world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / mass; WakeUp(); break;
            case ForceMode.Acceleration: PendingAcceleration += force; WakeUp(); break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Moves a kinematic body to a position over the next physics step, pushing what is in the way. A dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!isKinematic || Physics == null) { Transform.Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = Physics.Body.Orientation;
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to a rotation over the next physics step. A dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic || Physics == null) { Transform.Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = Physics.Body.Position;
        HasMoveTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>
    /// The pose to draw: between the last two physics steps at the fraction of a step that has passed since the
    /// last one. Moves that game code made to the transform since that step (a ground probe easing the height, a
    /// turn) ride on top, so they show at once without breaking the interpolation.
    /// </summary>
    public bool TryGetRenderPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (!interpolate || Physics == null) return false;
        float a = Math.Clamp(Engine.Time.FixedStepAlpha, 0f, 1f);
        position = Vector3.Lerp(PrevPosition, CurPosition, a);
        rotation = Quaternion.Slerp(PrevRotation, CurRotation, a);
        if (Transform.Version != Physics.SeenVersion)
        {
            position += Transform.Position - CurPosition;
            rotation = Quaternion.Normalize(Transform.Rotation * Quaternion.Inverse(CurRotation) * rotation);
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        System = PhysicsSystem.Of(Engine);
        System.Register(this);
    }

    protected internal override void OnDisable() => System?.Unregister(this);

    protected internal override void OnDestroy() => System?.Unregister(this);

    // ----- helpers for the physics system -----

    internal Vector3 TakeStartVelocity(out Vector3 angular)
    {
        angular = _angularVelocity;
        var v = _velocity;
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    internal void KeepVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
