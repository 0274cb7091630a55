using System.Numerics;
using Marshfang.Game.Progress;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// Moves one creature. Once a frame (<see cref="Move"/>): turning, the jump, the animator's parameters, the abilities
/// (swimming), and the animator's root motion turned into the rigid body's velocity. In every physics step: the
/// ground probe, ground or air handling and the airborne pull, so a long frame (several steps) lands, climbs and
/// falls as the same time in short frames does. Until there is ground (or water) under it, the body is held still.
/// </summary>
public sealed class CharacterController : Component
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>The visible body model (a child): the camera follows it and swimming bobs it.</summary>
    public Transform? m_Character;
    /// <summary>
    /// When off, ground speed comes from the walk speed and run range below instead of the
    /// animation's displacement.
    /// </summary>
    public bool UseRootMotion = true;
    public float m_WalkMovementSpeed = 2f;
    public MinMax m_RunMovementSpeed = new(2f, 5f);
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_AirMovementSpeed = 5f;
    /// <summary>
    /// Passed as the damping time of the Run parameter; the switch to running is the fixed 0.75 in
    /// UpdateAnimator.
    /// </summary>
    public float m_RunDampThreshold = 0.5f;
    public float m_MoveSpeedMultiplier = 1f;
    public LayerMask ForwardMask;
    public float ForwarCastHeight;
    public float ForwarCastDistance;
    public Grounder? m_Grounder;
    public float m_GravityMultiplier = 2f;
    /// <summary>
    /// Height above the creature's position where the probe rays start. Their length is this plus
    /// the offset below, so the defaults reach 0.1 under the position. Jumping and falling
    /// overwrite both values, which is why Start keeps copies.
    /// </summary>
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

    /// <summary>How far under the surface the creature's pivot rides afloat (set by swimming): afloat, the probe reaches that much higher, so a bank that comes up ahead is climbed out on.</summary>
    [NonSerializedField] public float FloatDepth;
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
    private bool _controlTaken;
    private bool _pacedGait;


    /// <summary>Where the body should be at the next step; a jump of more than <see cref="PlacedDistance"/> from it is the game placing it.</summary>
    private Vector3? _placedAt;

    /// <summary>A move between two steps longer than this (metres) is taken as the game putting the creature somewhere.</summary>
    public const float PlacedDistance = 3f;

    /// <summary>
    /// True while the game has taken control away (a cutscene, a focus shot, a panel): the creature makes no move
    /// of its own, stops where it is and turns no more; gravity and the ground still hold it. A cutscene that drives
    /// the animator itself (no state machine on it) takes control as well. Moves that play by themselves should
    /// respect it.
    /// </summary>
    public bool ControlTaken
    {
        get => _controlTaken || (m_Animator != null && m_Animator.Controller == null);
        set => _controlTaken = value;
    }

    /// <summary>True until the ground (or water) under the creature exists: till then the body is held still.</summary>
    public bool WaitingForGround { get; private set; }

    /// <summary>How far above the creature the search for ground under it starts, and how far below it reaches.</summary>
    public const float GroundSearchAbove = 30f, GroundSearchBelow = 200f;

    /// <summary>Steepest ground a creature walks up, in degrees; a steeper hillside (the delta's rim) turns it back.</summary>
    public float m_MaxSlope = 42f;

    /// <summary>How far ahead of the body the slope is judged, in metres.</summary>
    public const float SlopeLookAhead = 0.7f;

    /// <summary>Most the ground may rise under the body in one second of walking or running (a 45 degree slope at a run): the probe reaches that high.</summary>
    public const float ClimbPerSecond = 6f;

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
        HoldUntilGround();
    }

    /// <summary>
    /// Holds the body still (no fall, no move) until <see cref="Move"/> finds ground or water under it: scenery that
    /// arrives a few frames after the creature would otherwise have let it fall for as long as the loading took.
    /// </summary>
    public void HoldUntilGround()
    {
        if (m_Rigidbody == null) return;
        WaitingForGround = true;
        m_Rigidbody.Velocity = Vector3.Zero;
        m_Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Looks for ground or water under (or around) the held body; once there is, the body is let go, lifted onto it if it was below.</summary>
    private void CheckGroundExists()
    {
        var p = m_Transform.Position;
        var origin = p + Vector3.UnitY * GroundSearchAbove;
        int mask = GroundMask.Value | (1 << Layers.Water);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundSearchAbove + GroundSearchBelow, mask, QueryTriggerInteraction.Collide)) return;
        WaitingForGround = false;
        if (hit.Point.Y > p.Y) m_Transform.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        m_Rigidbody.Velocity = Vector3.Zero;
        m_IsGrounded = m_Grounder != null && m_Grounder.Grounded(m_Transform, m_GroundCheckDistance, m_GroundCheckDistanceOffset, GroundMask, this);
        m_Rigidbody.Constraints = m_IsGrounded
            ? RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY
            : RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The update entry: desired world move (length up to 1) and a jump request for this frame.</summary>
    public void Move(Vector3 move, bool jump)
    {
        if (!_started) return;
        m_Rigidbody.Drag = Diving ? 5.5f : 0f;
        if (m_Grounder == null) return;
        if (WaitingForGround)
        {
            CheckGroundExists();
            if (WaitingForGround) return;
        }

        if (Interacting || ControlTaken)
        {
            move = Vector3.Zero;
            jump = false;
        }
        m_MoveDirection = move.LengthSquared() <= 1e-8f ? m_Transform.Forward : move;
        if (move.Length() > 1f) move = Vector3.Normalize(move);
        move = m_Transform.InverseTransformDirection(move);

        // The ground probe runs in every physics step (FixedUpdate); the frame reads what the last step found.
        if (m_IsGrounded) HandleGroundedMovement(jump);
        else HandleAirborneMovement();

        CanMoveForward = CanMove(m_Transform.Forward);
        m_ForwardAmount = CanMoveForward ? move.Z : 0f;
        m_RunAmount = Lerp(0f, 100f, m_ForwardAmount);
        // No input means no turn. Without the cut, a move of all but zero (a negative zero, a rounding crumb of
        // 1e-11) behind the creature reads as half a turn, and the creature spun on its own.
        m_TurnAmount = move.LengthSquared() > 1e-8f ? MathF.Atan2(move.X, move.Z) : 0f;

        _slices = 0;
        if (!MovePlaying) ApplyExtraTurnRotation(MathF.Sqrt(move.X * move.X + move.Z * move.Z));
        SharpTurn();
        UpdateAnimator(move);

        foreach (var ability in m_Abilities) ability?.Move(this);

        Swiming();

        float dt = Time.DeltaTime;
        if (m_GrounderIK != null)
            m_GrounderIK.weight = MoveTowards(m_GrounderIK.weight, m_IsGrounded ? 1f : 0.5f, 2f * dt);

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
        else if (m_IsGrounded) m_GroundCheckDistanceOffset = m_OrigGroundCheckOffsetDistance; // climbed out on a bank
    }

    private void HandleGroundedMovement(bool jump)
    {
        if (!jump || !m_IsGrounded) return;
        m_Animator?.CrossFadeInFixedTime("Jump", 0.1f);
        // With zero reach the next probe cannot hit, so the Grounder does not pull the creature
        // back to the ground it is leaving.
        m_GroundCheckDistance = 0f;
        m_GroundCheckDistanceOffset = 0f;
        // Y is frozen while grounded and must be freed for the upward velocity to act. Clearing
        // m_IsGrounded below keeps the end of Move from freezing it again.
        m_Rigidbody.Constraints &= ~RigidbodyConstraints.FreezePositionY;
        var v = m_Rigidbody.Velocity;
        m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        if (m_Animator != null) m_Animator.ApplyRootMotion = false;
    }

    private void HandleAirborneMovement()
    {
        if (buoyant || m_IsGrounded) return;
        bool falling = m_Rigidbody.Velocity.Y <= 0f; // still (a body just let go) reaches like a falling one
        m_GroundCheckDistance = falling ? m_OrigGroundCheckDistance : 0.01f;
        m_GroundCheckDistanceOffset = falling ? m_OrigGroundCheckOffsetDistance : 0.01f;
    }

    /// <summary>
    /// One physics step of the creature: the ground probe glues it to the ground under it (or finds none), the body's
    /// height is frozen while it stands, and the extra airborne pull, (multiplier - 1) x gravity as a force scaled
    /// by the mass, acts while it is in the air. Frames come with zero, one or several steps: probing once a frame
    /// let a body walk 0.6 m uphill in a 0.2 s frame with its height frozen, leave the probe's reach inside the
    /// slope and drop through it, and let a falling body pass through the probe's reach between two frames.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!_started || m_Rigidbody == null || m_Grounder == null) return;
        // Put somewhere new by the game (a mission's start, a script): it stands on the ground there, even if the
        // place was marked a little inside a hill.
        var at = m_Transform.Position;
        if (_placedAt is Vector3 last && Vector3.DistanceSquared(at, last) > PlacedDistance * PlacedDistance) HoldUntilGround();
        if (WaitingForGround)
        {
            CheckGroundExists();
            m_Rigidbody.Velocity = Vector3.Zero;
            _placedAt = m_Transform.Position;
            if (WaitingForGround) return;
        }
        _stepTime += Time.DeltaTime;
        var v = m_Rigidbody.Velocity;
        if (ControlTaken && v.X * v.X + v.Z * v.Z > 0f) m_Rigidbody.Velocity = v = new Vector3(0f, v.Y, 0f);

        float step = Time.DeltaTime;
        // The probe reaches as far down as the body falls in this step, and as far up as the ground can rise under
        // it while it walks, so no step carries the body past the ground.
        float fall = MathF.Max(0f, -v.Y) * step;
        float horizontal = MathF.Sqrt(v.X * v.X + v.Z * v.Z) * step;
        float climb = m_GroundCheckDistance > 0f ? MathF.Min(horizontal, ClimbPerSecond * step) + (buoyant ? FloatDepth : 0f) : 0f;
        // On the way up (a jump) there is no ground to find: the body may still be at the ground it left.
        bool rising = !m_IsGrounded && v.Y > 0f;
        m_IsGrounded = !rising && m_Grounder.Grounded(m_Transform, m_GroundCheckDistance + climb, m_GroundCheckDistanceOffset + fall, GroundMask, this);
        HandleAirborneMovement();

        m_Rigidbody.Constraints = m_IsGrounded
            ? RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY
            : m_Rigidbody.Constraints & ~RigidbodyConstraints.FreezePositionY;
        // On the ground and in the air alike: a hop must not carry it up a hillside either.
        if (horizontal > 0f && !buoyant) HoldOffSteepGround(m_Rigidbody.Velocity);
        _placedAt = m_Transform.Position + m_Rigidbody.Velocity * step;

        if (m_IsGrounded || buoyant) return;
        var g = Physics.Gravity;
        m_Rigidbody.AddForce((g * m_GravityMultiplier - g) * m_Rigidbody.Mass, ForceMode.Force);
    }

    /// <summary>
    /// Stops the part of the move that would carry the creature up terrain steeper than <see cref="m_MaxSlope"/>
    /// (it may still walk along or down it), judged under its middle and under its snout, where its body would
    /// meet the hillside first.
    /// </summary>
    private void HoldOffSteepGround(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        var dir = Vector3.Normalize(flat);
        var p = m_Transform.Position;
        float cosMax = MathF.Cos(m_MaxSlope * Deg2Rad);
        for (int k = 1; k <= 2; k++)
        {
            var ahead = p + dir * (SlopeLookAhead * k);
            if (!Physics.Raycast(ahead + Vector3.UnitY * 4f, -Vector3.UnitY, out var hit, 8f, GroundMask, QueryTriggerInteraction.Ignore)) continue;
            if (hit.Collider is not TerrainCollider || hit.Normal.Y >= cosMax) continue;
            // The hillside faces back against the move: take away the move into it.
            var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            if (n.LengthSquared() < 1e-8f) continue;
            n = Vector3.Normalize(n);
            float into = Vector3.Dot(flat, n);
            if (into >= 0f) continue;
            flat -= n * into;
        }
        if (flat.X != v.X || flat.Z != v.Z) m_Rigidbody.Velocity = new Vector3(flat.X, v.Y, flat.Z);
    }

    /// <summary>True when nothing on <see cref="ForwardMask"/> blocks the way ahead.</summary>
    public bool CanMove(Vector3 moveDir)
    {
        var origin = m_Transform.Position + Vector3.UnitY * ForwarCastHeight;
        return !Physics.Raycast(origin, moveDir, out _, ForwarCastDistance, ForwardMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Longest slice of a frame the turn is worked out over: the turn speed changes as the creature comes round.</summary>
    public const float TurnSlice = 1f / 60f;

    private void ApplyExtraTurnRotation(float stick)
    {
        // The turn closes the angle to the wanted heading at the turn speed (degrees a second per radian off), the
        // speed itself growing from the standing to the moving one as the heading comes round ahead. Over each
        // slice of the frame that is worked out exactly (see Chase), so a long frame turns as far as the short
        // frames of the same time would, and never past the heading; a heading that itself turns (the camera
        // swinging round behind) is chased allowing for its turn.
        float dt = Time.DeltaTime;
        float wanted = MathF.Atan2(m_MoveDirection.X, m_MoveDirection.Z) / Deg2Rad;
        float wantedRate = 0f;
        if (m_TurnAmount != 0f && _lastWanted is float last && dt > 0f)
        {
            float change = DeltaAngle(last, wanted);
            // A new direction of the stick is a step, not a turn of the heading.
            if (MathF.Abs(change) < 20f) wantedRate = change / dt;
        }
        _lastWanted = m_TurnAmount != 0f ? wanted : null;
        _slices = 0;
        if (m_TurnAmount == 0f || !(dt > 0f)) return;

        int slices = Math.Max(1, (int)MathF.Ceiling(dt / TurnSlice - 1e-4f));
        float h = dt / slices;
        float offset = m_TurnAmount / Deg2Rad, degrees = 0f;
        for (int i = 0; i < slices; i++)
        {
            float forward = CanMoveForward ? MathF.Max(0f, stick * MathF.Cos(offset * Deg2Rad)) : 0f;
            if (i < _sliceForward.Length) _sliceForward[i] = forward;
            float rate = Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, forward) * Deg2Rad;
            float turn = Chase(offset, wantedRate, rate, h);
            degrees += turn;
            offset += wantedRate * h - turn;
        }
        m_Transform.Rotation = Quaternion.Normalize(m_Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad));
        _slices = Math.Min(slices, _sliceForward.Length);
    }

    private readonly float[] _sliceForward = new float[64];
    private int _slices;

    private float? _lastWanted;

    /// <summary>Ground the root motion has covered that the body's steps have not yet (horizontal, metres).</summary>
    private Vector3 _rootBehind;
    private Vector3 _commanded;
    private float _stepTime;
    private int _catchMode;

    /// <summary>
    /// The velocity a frame's root motion sets drives the body in the steps of the next frame: a frame late, so at
    /// 8 frames a second every change of pace (setting off, breaking into a run) cost an eighth of a second of it.
    /// The ground the animation covered and the steps did not (less what the steps still owe for the part of the
    /// frame they have not simulated) is made up over the next two frames, never more than half a metre.
    /// </summary>
    private Vector3 RootMotionCatchUp(Vector3 v, float dt, int mode)
    {
        var t = Engine.Time;
        float owed = t.FixedStepAlpha * t.FixedDeltaTime;
        if (_catchMode != mode)
        {
            // Coming from another kind of move (the air, the water, a standstill held by the game): start even.
            _catchMode = mode;
            _rootBehind = v * owed;
            _commanded = v;
            _stepTime = 0f;
            return Vector3.Zero;
        }
        _rootBehind += v * dt - _commanded * _stepTime;
        _stepTime = 0f;
        var behind = _rootBehind - v * owed;
        // Only ground it is behind on is made up: a body that ran on past a stop is not pulled back.
        if (Vector3.Dot(behind, v) <= 0f)
        {
            _rootBehind = v * owed;
            _commanded = v;
            return Vector3.Zero;
        }
        float len = behind.Length();
        if (len > MaxCatchUp)
        {
            behind *= MaxCatchUp / len;
            _rootBehind = behind + v * owed;
        }
        var extra = behind / MathF.Max(2f * dt, 0.05f);
        _commanded = v + extra;
        return extra;
    }

    /// <summary>Most ground the catch-up makes good (metres): beyond that the body was held back (a wall), not late.</summary>
    public const float MaxCatchUp = 0.5f;


    /// <summary>
    /// How far (degrees) to turn in <paramref name="dt"/> seconds to close on a heading <paramref name="offset"/>
    /// degrees away that itself turns at <paramref name="targetRate"/> degrees a second, closing at
    /// <paramref name="rate"/> per second: the exact answer for the whole frame, so one long frame turns as far as
    /// many short ones would.
    /// </summary>
    public static float Chase(float offset, float targetRate, float rate, float dt)
    {
        if (!(rate > 0f) || !(dt > 0f)) return 0f;
        float lag = targetRate / rate;
        float left = lag + (offset - lag) * MathF.Exp(-rate * dt);
        return offset - left + targetRate * dt;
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

        // Over the slices the turn was worked out in, the forward amount each had: a long frame that began turned
        // away does not hold the walk (and the run's threshold) for its whole length.
        if (_slices > 1 && dt > 0f)
        {
            float h = dt / _slices;
            for (int i = 0; i < _slices; i++)
            {
                float fwd = _sliceForward[i];
                a.SetFloat("Walk", fwd, 0.1f, h);
                a.SetFloat("Run", fwd > 0.75f ? Lerp(0f, 100f, fwd) : 3f, m_RunDampThreshold, h);
            }
        }
        else
        {
            a.SetFloat("Walk", m_ForwardAmount, 0.1f, dt);
            a.SetFloat("Run", m_ForwardAmount > 0.75f ? m_RunAmount : 3f, m_RunDampThreshold, dt);
        }
        a.SetFloat("Turn", m_TurnAmount, 0.1f, dt);
        // The gait plays at the pace the body goes, so its feet keep step with the ground (a sneak is a slow walk).
        _pacedGait = a.HasParameter("Pace");
        if (_pacedGait) a.SetFloat("Pace", PaceMultiplier);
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
        // Root motion from a gait already played at the pace is not slowed a second time.
        float rootPace = _pacedGait && UseRootMotion && !Diving ? 1f : pace;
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
            v = new Vector3(v.X * rootPace, 0f, v.Z * rootPace);
            if (UseRootMotion) v += RootMotionCatchUp(v, dt, 1);
            else _catchMode = 0;
            m_Rigidbody.Velocity = new Vector3(v.X, current.Y, v.Z);
            return;
        }
        if (buoyant)
        {
            // The player's crocodile swims faster with the swift-tail upgrade.
            float boost = GameObject.Tag == "Player" ? Upgrades.SwimSpeed : 1f;
            var v = m_Transform.Forward * SwimSpeed * boost * m_ForwardAmount * pace;
            if (dt > 0f) v += RootMotionCatchUp(new Vector3(v.X, 0f, v.Z), dt, 2);
            m_Rigidbody.Velocity = new Vector3(v.X, 0f, v.Z);
            return;
        }
        _catchMode = 0;
        var air = m_Transform.Forward * m_AirMovementSpeed * m_ForwardAmount;
        m_Rigidbody.Velocity = new Vector3(air.X, current.Y, air.Z);
    }

    private void ClampRotation()
    {
        if (m_IsGrounded) return;
        var r = m_Transform.Rotation;
        // Keeping only Y and W leaves the turn about the vertical axis and drops the ground tilt
        // once airborne. When both are near zero there is no heading to normalize, so the rotation
        // is left alone.
        var yaw = new Quaternion(0f, r.Y, 0f, r.W);
        if (yaw.LengthSquared() > 1e-12f) m_Transform.Rotation = Quaternion.Normalize(yaw);
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Lands exactly on the target instead of overshooting: from 0.5 towards 1 with a step of 0.04
    /// gives 0.54, and from 0.98 gives 1.
    /// </summary>
    internal static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    internal static float DeltaAngle(float from, float to)
    {
        // The remainder lies between -360 and 360, so one correction gives the short way round:
        // from 170 to -170 is -340, which becomes 20.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
