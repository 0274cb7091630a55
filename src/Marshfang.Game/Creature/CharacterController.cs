using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Creature;

/// <summary>
/// Moves one creature: ground probe, ground or air handling, turning, the animator's parameters, the
/// abilities (swimming), and the animator's root motion turned into the rigid body's velocity.
/// </summary>
public sealed class CharacterController : Component
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>The visible body model (a child): the camera follows it and swimming bobs it.</summary>
    public Transform? m_Character;
    public bool UseRootMotion = true;
    public float m_WalkMovementSpeed = 2f;
    public MinMax m_RunMovementSpeed = new(2f, 5f);
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_AirMovementSpeed = 5f;
    public float m_RunDampThreshold = 0.5f;
    public float m_MoveSpeedMultiplier = 1f;
    public LayerMask ForwardMask;
    public float ForwarCastHeight;
    public float ForwarCastDistance;
    public Grounder? m_Grounder;
    public float m_GravityMultiplier = 2f;
    public float m_GroundCheckDistance = 0.2f;
    public float m_GroundCheckDistanceOffset = 0.1f;
    public LayerMask GroundMask;

    [NonSerializedField] public Transform m_Transform = null!;
    [NonSerializedField] public Animator? m_Animator;
    [NonSerializedField] public bool m_IsGrounded;
    [NonSerializedField] public Rigidbody m_Rigidbody = null!;
    [NonSerializedField] public float m_TurnAmount;
    [NonSerializedField] public float m_ForwardAmount;
    [NonSerializedField] public float m_RunAmount;
    [NonSerializedField] public float m_OrigGroundCheckDistance;
    [NonSerializedField] public float m_OrigGroundCheckOffsetDistance;
    [NonSerializedField] public float m_AngleDiff;
    [NonSerializedField] public Vector3 m_MoveDirection;
    [NonSerializedField] public FootPlacementIK? m_GrounderIK;
    [NonSerializedField] public bool m_Jumping;
    [NonSerializedField] public bool CanMoveForward;
    [NonSerializedField] public bool Interacting;
    [NonSerializedField] public bool buoyant;
    [NonSerializedField] public bool CanSwim;
    [NonSerializedField] public bool Diving;
    [NonSerializedField] public float SwimSpeed = 5f;
    [NonSerializedField] public CharacterFx? m_CharacterFx;
    public List<CharacterAbility> m_Abilities = new();
    [NonSerializedField] public float IdleTimer;
    [NonSerializedField] public Vector3 BodyDefaultLocalPosition;
    [NonSerializedField] public SpineBender? m_SpineAnimator;

    /// <summary>Scales the creature's own pace on land and in the water (a sneak slows it); 1 is its usual pace.</summary>
    [NonSerializedField] public float PaceMultiplier = 1f;

    /// <summary>
    /// True while a move (a lunge, a dodge, holding prey) drives the body: its horizontal velocity is
    /// <see cref="MoveVelocity"/> instead of the gait's, and it keeps its heading.
    /// </summary>
    [NonSerializedField] public bool MovePlaying;

    /// <summary>The body's horizontal velocity while <see cref="MovePlaying"/>.</summary>
    [NonSerializedField] public Vector3 MoveVelocity;

    /// <summary>Where the visible body sits besides its rest and float height (low for a sneak, under for a dive).</summary>
    [NonSerializedField] public Vector3 PostureOffset;

    private bool _started;

    protected override void Start()
    {
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        m_GrounderIK = GameObject.GetComponentInChildren<FootPlacementIK>();

        m_Rigidbody.UseGravity = true;
        m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;

        m_Transform = Transform;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
        m_OrigGroundCheckOffsetDistance = m_GroundCheckDistanceOffset;

        m_SpineAnimator = GameObject.GetComponentInChildren<SpineBender>();
        m_CharacterFx = GameObject.GetComponentInChildren<CharacterFx>();

        foreach (var ability in m_Abilities) ability?.Init(this);

        if (m_Character != null) BodyDefaultLocalPosition = m_Character.LocalPosition;
        if (m_Grounder == null) Debug.LogError("There is No Grounder Assign To this Object", GameObject);
        _started = true;
    }

    /// <summary>The update entry: desired world move (length up to 1) and a jump request for this frame.</summary>
    public void Move(Vector3 move, bool jump)
    {
        if (!_started) return;
        m_Rigidbody.Drag = Diving ? 5.5f : 0f;
        if (m_Grounder == null) return;

        if (Interacting) move = Vector3.Zero;
        m_MoveDirection = move.LengthSquared() <= 1e-8f ? m_Transform.Forward : move;
        if (move.Length() > 1f) move = Vector3.Normalize(move);
        move = m_Transform.InverseTransformDirection(move);

        m_IsGrounded = m_Grounder.Grounded(m_Transform, m_GroundCheckDistance, m_GroundCheckDistanceOffset, GroundMask, this);
        _extraGravity = false;
        if (m_IsGrounded) HandleGroundedMovement(jump);
        else HandleAirborneMovement();

        CanMoveForward = CanMove(m_Transform.Forward);
        m_ForwardAmount = CanMoveForward ? move.Z : 0f;
        m_RunAmount = Lerp(0f, 100f, m_ForwardAmount);
        // No input means no turn. Without the cut, a move of all but zero (a negative zero, a rounding crumb of
        // 1e-11) behind the creature reads as half a turn, and the creature spun on its own.
        m_TurnAmount = move.LengthSquared() > 1e-8f ? MathF.Atan2(move.X, move.Z) : 0f;

        if (!MovePlaying) ApplyExtraTurnRotation();
        SharpTurn();
        UpdateAnimator(move);

        foreach (var ability in m_Abilities) ability?.Move(this);

        Swiming();

        float dt = Time.DeltaTime;
        if (m_GrounderIK != null)
            m_GrounderIK.weight = MoveTowards(m_GrounderIK.weight, m_IsGrounded ? 1f : 0.5f, 2f * dt);

        m_Rigidbody.Constraints = m_IsGrounded
            ? RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY
            : m_Rigidbody.Constraints & ~RigidbodyConstraints.FreezePositionY;

        if (m_SpineAnimator != null)
            m_SpineAnimator.goBackSpeed = MoveTowards(m_SpineAnimator.goBackSpeed, m_IsGrounded || buoyant ? 0.1f : 1f, dt);

        ClampRotation();
    }

    /// <summary>Gravity, foot placement and probe reach while the creature floats.</summary>
    public void Swiming()
    {
        if (!CanSwim) return;
        m_Rigidbody.UseGravity = !buoyant;
        if (m_GrounderIK != null) m_GrounderIK.Enabled = !buoyant;
        if (buoyant) m_GroundCheckDistanceOffset = 0f;
    }

    private void HandleGroundedMovement(bool jump)
    {
        if (!jump || !m_IsGrounded) return;
        m_Animator?.CrossFadeInFixedTime("Jump", 0.1f);
        m_GroundCheckDistance = 0f;
        m_GroundCheckDistanceOffset = 0f;
        m_Rigidbody.Constraints &= ~RigidbodyConstraints.FreezePositionY;
        var v = m_Rigidbody.Velocity;
        m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        if (m_Animator != null) m_Animator.ApplyRootMotion = false;
    }

    private void HandleAirborneMovement()
    {
        if (buoyant || m_IsGrounded) return;
        _extraGravity = true;
        bool falling = m_Rigidbody.Velocity.Y < 0f;
        m_GroundCheckDistance = falling ? m_OrigGroundCheckDistance : 0.01f;
        m_GroundCheckDistanceOffset = falling ? m_OrigGroundCheckOffsetDistance : 0.01f;
    }

    /// <summary>Set by an airborne move: the extra pull is applied in every physics step until the next move.</summary>
    private bool _extraGravity;

    /// <summary>
    /// The extra airborne pull, (multiplier - 1) x gravity, as a force (scaled by the mass, so it is that whatever
    /// the body weighs) in every physics step while airborne. Moves come once a frame, steps come zero, one or
    /// several times a frame: pushing once per move left half the steps without it at 25 frames a second.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!_extraGravity || m_IsGrounded || buoyant || m_Rigidbody == null) return;
        var g = Physics.Gravity;
        m_Rigidbody.AddForce((g * m_GravityMultiplier - g) * m_Rigidbody.Mass, ForceMode.Force);
    }

    /// <summary>True when nothing on <see cref="ForwardMask"/> blocks the way ahead.</summary>
    public bool CanMove(Vector3 moveDir)
    {
        var origin = m_Transform.Position + Vector3.UnitY * ForwarCastHeight;
        return !Physics.Raycast(origin, moveDir, out _, ForwarCastDistance, ForwardMask, QueryTriggerInteraction.Ignore);
    }

    private void ApplyExtraTurnRotation()
    {
        float turnSpeed = Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        float degrees = m_TurnAmount * turnSpeed * Time.DeltaTime;
        m_Transform.Rotation = Quaternion.Normalize(m_Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad));
    }

    private void SharpTurn()
    {
        var f = m_Transform.Forward;
        float facing = MathF.Atan2(f.X, f.Z) / Deg2Rad;
        float wanted = MathF.Atan2(m_MoveDirection.X, m_MoveDirection.Z) / Deg2Rad;
        m_AngleDiff = DeltaAngle(facing, wanted);
    }

    private void UpdateAnimator(Vector3 move)
    {
        var a = m_Animator;
        if (a == null) return;
        float dt = Time.DeltaTime;
        m_Jumping = a.GetBool("Jumping");
        Interacting = a.GetBool("Interacting");
        Diving = a.GetBool("Diving");

        a.SetFloat("Walk", m_ForwardAmount, 0.1f, dt);
        a.SetFloat("Turn", m_TurnAmount, 0.1f, dt);
        a.SetFloat("Run", m_ForwardAmount > 0.75f ? m_RunAmount : 3f, m_RunDampThreshold, dt);
        a.SetBool("OnGround", m_IsGrounded);
        a.SetBool("CanMove", CanMoveForward);
        a.SetFloat("JumpHeight", m_IsGrounded ? 0f : m_Rigidbody.Velocity.Y, 0.1f, dt);
        a.SetFloat("JumpForward", m_ForwardAmount, 0.1f, dt);

        bool moving = m_ForwardAmount > 0.1f;
        if (m_Jumping && m_IsGrounded)
        {
            var state = a.GetCurrentAnimatorStateInfo(0);
            if (!moving && !state.IsName("Land")) a.CrossFadeInFixedTime("Land", 0.1f);
            else if (moving && !state.IsName("RunLand")) a.CrossFadeInFixedTime("RunLand", 0.1f);
        }

        a.SetFloat("AngleDeltaRad", m_AngleDiff * Deg2Rad);
        a.SetBool("Swim", buoyant);
    }

    /// <summary>The animator's root motion of the frame becomes the body's velocity.</summary>
    protected override void OnAnimatorMove()
    {
        if (!_started || m_Animator == null) return;
        float dt = Time.DeltaTime;
        var current = m_Rigidbody.Velocity;
        if (MovePlaying)
        {
            m_Rigidbody.Velocity = new Vector3(MoveVelocity.X, buoyant ? 0f : current.Y, MoveVelocity.Z);
            return;
        }
        float pace = PaceMultiplier;
        if ((m_IsGrounded && !m_Jumping && dt > 0f && !buoyant) || Diving)
        {
            if (dt <= 0f) return; // diving with no elapsed time: nothing to divide by
            Vector3 v;
            if (UseRootMotion) v = m_Animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
            else
            {
                float speed = m_ForwardAmount < 0.75f
                    ? m_WalkMovementSpeed
                    : Lerp(m_RunMovementSpeed.min, m_RunMovementSpeed.max, m_RunAmount);
                v = m_Transform.Forward * m_ForwardAmount * speed;
            }
            m_Rigidbody.Velocity = new Vector3(v.X * pace, current.Y, v.Z * pace);
        }
        else if (buoyant)
        {
            var v = m_Transform.Forward * SwimSpeed * m_ForwardAmount * pace;
            m_Rigidbody.Velocity = new Vector3(v.X, 0f, v.Z);
        }
        else
        {
            var v = m_Transform.Forward * m_AirMovementSpeed * m_ForwardAmount;
            m_Rigidbody.Velocity = new Vector3(v.X, current.Y, v.Z);
        }
    }

    private void ClampRotation()
    {
        if (m_IsGrounded) return;
        var r = m_Transform.Rotation;
        var yaw = new Quaternion(0f, r.Y, 0f, r.W);
        if (yaw.LengthSquared() > 1e-12f) m_Transform.Rotation = Quaternion.Normalize(yaw);
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    internal static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
