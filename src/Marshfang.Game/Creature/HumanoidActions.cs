/*
 * Runs scripted actions on a character. ActionTrigger.SetAction finds the HumanoidBehavior, has it
 * play the state, turns on the StateIK and, when a spot is given, moves the character there from
 * the tick hub for a limited time. StateIK sets the hand effectors and posers and starts a
 * TransformPositionLerp on its own object, which then follows a bone. StopAction reverses the
 * animation and hand placement. LookAtIKHandler works apart from this chain and only fades the
 * head's look weight.
 */
using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>
/// The level's side of a scripted action: starts an animator state on a character, optionally pins or glides it
/// onto a spot, switches its hand placement on and raises its own events.
/// </summary>
public sealed class ActionTrigger : Component, IUpdateOptimizer
{
    public bool IsPlayer;
    public string ActionToPerform = "None";
    public HumanoidBehavior? Behavior;
    public AnimationEventTriggers? AnimationEvents;
    public Transform? TeleportPosition;
    public bool Lerp;
    public float LerpSpeed = 2f;
    public StateIK? Ik;
    public LevelEvent OnActionStart = new();
    public LevelEvent OnActionStop = new();
    /// <summary>
    /// Seconds the character is held on the spot when Lerp is off; PositionLerpTimer is the length
    /// of the glide when it is on.
    /// </summary>
    public float PositionSetTimer = 0.5f;
    public float PositionLerpTimer = 2f;
    [NonSerializedField] public bool PositionSet;
    [NonSerializedField] public float timer;

    /// <summary>
    /// Keeps the tick subscription single when an action is started again before its positioning
    /// ends.
    /// </summary>
    private bool _registered;

    public void AddUpdate()
    {
        if (_registered) return;
        TickHub.Add(TickUpdate);
        _registered = true;
    }

    public void RemoveUpdate()
    {
        if (!_registered) return;
        TickHub.Remove(TickUpdate);
        _registered = false;
    }

    protected override void OnDisable() => RemoveUpdate();

    public void SetAction()
    {
        timer = 0f;
        PositionSet = false;
        // A live Behavior is kept. A missing or destroyed one is looked up again for the player,
        // so the trigger still works after the player object is replaced.
        if (IsPlayer && !SceneSingleton.IsLive(Behavior))
        {
            var player = GameManager.Instance?.Player;
            Behavior = SceneSingleton.IsLive(player) ? player.GameObject.GetComponent<HumanoidBehavior>() : null;
        }
        // Without a live character nothing starts, and OnActionStart is not raised.
        if (!SceneSingleton.IsLive(Behavior)) return;
        Behavior.SetAction(ActionToPerform, this);
        // A trigger without its own table leaves the character's previous one in place.
        if (AnimationEvents != null) Behavior.AnimationTriggers = AnimationEvents;
        if (Ik != null) Ik.SetIk(true);
        if (TeleportPosition != null) AddUpdate();
        // Raised last, so listeners find the animation, hand placement and positioning already set
        // up.
        OnActionStart.Invoke();
    }

    public void StopAction()
    {
        if (!SceneSingleton.IsLive(Behavior)) return;
        Behavior.StopAction();
        if (Ik != null) Ik.SetIk(false);
        OnActionStop.Invoke();
    }

    public void TickUpdate()
    {
        // The timer stands still while the character is missing, because it advances only in the
        // branches below.
        if (PositionSet || TeleportPosition == null || !SceneSingleton.IsLive(Behavior)) return;
        var t = Behavior.Transform;
        float dt = Time.DeltaTime;
        if (!Lerp)
        {
            // The pose is written again each tick until the timer ends, about 25 frames at 0.02 s
            // for 0.5 s, so other movement cannot drift the character off the spot.
            t.SetPositionAndRotation(TeleportPosition.Position, TeleportPosition.Rotation);
            timer += dt;
            if (timer >= PositionSetTimer) { PositionSet = true; RemoveUpdate(); }
        }
        else
        {
            // Each tick covers a share of the remaining way: 0.02 s at speed 2 is 4 percent. After
            // 2 s about 1.7 percent of the distance is left, so the glide ends close to the spot,
            // not exactly on it.
            float k = dt * LerpSpeed;
            t.SetPositionAndRotation(Vector3.Lerp(t.Position, TeleportPosition.Position, k), Quaternion.Slerp(t.Rotation, TeleportPosition.Rotation, Math.Clamp(k, 0f, 1f)));
            timer += dt;
            if (timer >= PositionLerpTimer) { PositionSet = true; RemoveUpdate(); }
        }
    }
}

/// <summary>The character's side of an action: plays the named state and forwards the action's animation events.</summary>
public sealed class HumanoidBehavior : Component
{
    public string CharacterName = "";
    public ActionTrigger? DefaultAction;
    [NonSerializedField] public string ActionPerforming = "";
    [NonSerializedField] public Animator? m_Animator;

    public ActionTrigger? CurrentTrigger { get; set; }
    public AnimationEventTriggers? AnimationTriggers { get; set; }

    protected override void Start()
    {
        m_Animator = GetComponent<Animator>();
        SetDefaultState();
    }

    public void SetDefaultState()
    {
        if (DefaultAction != null) DefaultAction.SetAction();
    }

    public void SetAction(string action, ActionTrigger trigger)
    {
        // Recorded before the animator check, so the action and its trigger are known even on a
        // character without an animator.
        ActionPerforming = action;
        CurrentTrigger = trigger;
        // A trigger can call this before Start has filled the field, so it is fetched on demand.
        m_Animator ??= GetComponent<Animator>();
        if (m_Animator == null) return;
        m_Animator.CrossFadeInFixedTime(action, 0.1f);
        m_Animator.SetBool("Action", true);
    }

    public void StopAction()
    {
        m_Animator ??= GetComponent<Animator>();
        if (m_Animator == null) return;
        m_Animator.SetBool("Action", false);
        m_Animator.CrossFadeInFixedTime("None", 0.1f, -1, 0f);
    }

    /// <summary>Target of the action's animation events: raises the first callback of that name.</summary>
    public void ActionEvents(string str)
    {
        var table = AnimationTriggers;
        if (table == null) return;
        foreach (var e in table.AnimationCallBacks)
        {
            if (e == null || e.EventCallBack != str) continue;
            e.OnEventCallBack.Invoke();
            return;
        }
    }
}

/// <summary>Switches a character's hand placement for an action: effector weights, hand posers, a carried object.</summary>
public sealed class StateIK : Component
{
    /// <summary>
    /// When false, hand placement follows this component being enabled and disabled instead of
    /// waiting for SetIk calls.
    /// </summary>
    public bool Manual = true;
    public bool IsPlayer;
    public FullBodyIK? Body;
    /// <summary>
    /// Chooses which effector weights are written. A weight that is switched off here is left alone
    /// on release too.
    /// </summary>
    public bool EffectPostion = true;
    public bool EffectRotation;
    public Transform? RightHand;
    public Transform? LeftHand;
    public HandPoser? RightHandPoser;
    public HandPoser? LeftHandPoser;
    public Transform? RightHandPoseTransfrom;
    public Transform? LeftHandPoseTransForm;
    [NonSerializedField] public TransformPositionLerp? m_lerp;
    [NonSerializedField] public Vector3 DefaultPos;
    [NonSerializedField] public Quaternion DefaultRot = Quaternion.Identity;

    private bool _lerpLooked;

    protected override void Awake()
    {
        DefaultPos = Transform.Position;
        DefaultRot = Transform.Rotation;
    }

    protected override void OnEnable()
    {
        if (!Manual) SetIk(true);
    }

    protected override void OnDisable()
    {
        if (!Manual) SetIk(false);
    }

    public void SetIk(bool status)
    {
        float weight = status ? 1f : 0f;
        // The first call looks even if the field is filled, and later calls look again while it is
        // null, so a follower added later is picked up.
        if (!_lerpLooked || m_lerp == null) { m_lerp = GetComponent<TransformPositionLerp>(); _lerpLooked = true; }
        if (IsPlayer && Body == null)
        {
            var player = GameManager.Instance?.Player;
            if (SceneSingleton.IsLive(player)) Body = player.GameObject.GetComponentInChildren<FullBodyIK>();
        }
        if (m_lerp != null) m_lerp.StartLerp(status);
        if (Body != null)
        {
            if (LeftHand != null) Effect(Body.leftHand, LeftHand, weight);
            if (RightHand != null) Effect(Body.rightHand, RightHand, weight);
        }
        if (RightHandPoser != null)
        {
            // The poser gets its pose only while the action is on, and is disabled and cleared
            // afterwards.
            RightHandPoser.poseRoot = status ? RightHandPoseTransfrom : null;
            RightHandPoser.Enabled = status;
        }
        if (LeftHandPoser != null)
        {
            LeftHandPoser.poseRoot = status ? LeftHandPoseTransForm : null;
            LeftHandPoser.Enabled = status;
        }
    }

    private void Effect(IKEffector e, Transform target, float weight)
    {
        // The target is assigned on release as well; it is the zero weight that frees the hand.
        e.target = target;
        if (EffectPostion) e.positionWeight = weight;
        if (EffectRotation) e.rotationWeight = weight;
    }

    public void Reset()
    {
        // Stops the follower first, so that its next tick does not carry the object away from the
        // restored pose.
        SetIk(false);
        Transform.SetPositionAndRotation(DefaultPos, DefaultRot);
    }
}

/// <summary>Makes this object follow a bone of a character (a net in the fisherman's hand, a rifle on the hunter's).</summary>
public sealed class TransformPositionLerp : Component, IUpdateOptimizer
{
    public bool IsPlayer;
    public bool MakeChild;
    public Animator? m_Animator;
    public HumanBone BoneToFollow = HumanBone.RightHand;
    public Vector3 PositionOffset;
    public Vector3 RotationOffset;
    [NonSerializedField] public bool LerpPosition;
    [NonSerializedField] public float PositionLerpTimer;
    [NonSerializedField] public Transform? currentParent;
    [NonSerializedField] public float speed;

    /// <summary>
    /// Tells whether currentParent holds a saved parent; null alone cannot, since an object at the
    /// scene root has a null parent.
    /// </summary>
    private bool _attached;

    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => TickHub.Add(TickUpdate);
    public void RemoveUpdate() => TickHub.Remove(TickUpdate);

    public void StartLerp(bool value)
    {
        if (IsPlayer && m_Animator == null)
        {
            var player = GameManager.Instance?.Player;
            m_Animator = SceneSingleton.IsLive(player) ? player as Animator ?? player.GetComponent<Animator>() : null;
        }
        LerpPosition = value;
        if (MakeChild)
        {
            if (value)
            {
                // A second start while attached must not save the character as the old parent, or
                // the object could not return to its place.
                if (!_attached)
                {
                    currentParent = Transform.Parent;
                    _attached = true;
                }
                if (m_Animator != null) Transform.SetParent(m_Animator.Transform, worldPositionStays: true);
            }
            else if (_attached)
            {
                // Back where it was: under its old parent, or at the scene root when it had none.
                Transform.SetParent(currentParent != null && !currentParent.GameObject.IsDestroyed ? currentParent : null, worldPositionStays: true);
                _attached = false;
            }
        }
        PositionLerpTimer = 0f;
        speed = 0f;
    }

    public void TickUpdate()
    {
        if (m_Animator == null || m_Animator.IsDestroyed || !LerpPosition) return;
        float dt = Time.DeltaTime;
        PositionLerpTimer += dt;
        // Speed climbs to 1000 over the first second, which eases the start. At 0.02 s per frame
        // the shares are 0.4, then 0.8, then a clamped 1, so the object locks onto the bone by the
        // third frame. After 100 s the last speed is kept.
        if (PositionLerpTimer < 100f) speed = 1000f * MathF.Min(PositionLerpTimer, 1f);
        var bone = m_Animator.GetBoneTransform(BoneToFollow);
        if (bone == null) return;
        // The offset turns with the object's own rotation, which here is still the one set on the
        // previous tick.
        var target = bone.Position + Vector3.Transform(PositionOffset, Transform.Rotation);
        Transform.Position = Vector3.Lerp(Transform.Position, target, Math.Clamp(dt * speed, 0f, 1f));
        // Rotation comes from the character's root and not from the bone, so the object does not
        // twist with the hand.
        Transform.Rotation = m_Animator.Transform.Rotation * EulerAngles.ToQuaternion(RotationOffset);
    }
}

/// <summary>Turns the player creature's head towards the camera while it stands still and the camera is well off its facing.</summary>
public sealed class LookAtIKHandler : Component, IUpdateOptimizer
{
    public Transform? camera;
    /// <summary>
    /// Full width in degrees of the cone ahead in which the head stays at rest: 150 means the
    /// camera must be at least 75 degrees off the facing.
    /// </summary>
    public float viewAngle = 150f;
    [NonSerializedField] public LookAtIK? LIK;
    [NonSerializedField] public Rigidbody? m_RigidBody;
    [NonSerializedField] public bool look;
    [NonSerializedField] public float w;

    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();

    public void AddUpdate() => TickHub.Add(TickUpdate);
    public void RemoveUpdate() => TickHub.Remove(TickUpdate);

    protected override void Start()
    {
        LIK = GetComponent<LookAtIK>();
        var player = GameManager.Instance?.Player;
        m_RigidBody = SceneSingleton.IsLive(player) ? player.GameObject.GetComponent<Rigidbody>() : null;
        camera ??= CameraManager.Instance?.CameraBrain?.Transform;
        if (LIK != null && LIK.target == null) LIK.target = camera;
    }

    public void TickUpdate()
    {
        if (camera == null) return;
        var to = camera.Position - Transform.Position;
        float a = 0f;
        if (to.LengthSquared() > 1e-10f)
        {
            var d = Vector3.Normalize(to);
            // Rounding can push the dot product of unit vectors just past 1, and Acos would then
            // return NaN.
            float dot = Math.Clamp(Vector3.Dot(Transform.Forward, d), -1f, 1f);
            a = MathF.Acos(dot) * 180f / MathF.PI;
        }
        look = a >= viewAngle * 0.5f;
        float target;
        // A creature without a rigid body counts as standing still.
        if (m_RigidBody == null || m_RigidBody.Velocity.Length() <= 1f) target = look ? 1f : 0f;
        else { look = false; target = 0f; }
        // The weight changes by 2 per second, so a full fade takes half a second, and Min and Max
        // stop it at the target.
        float step = 2f * Time.DeltaTime;
        w = w < target ? MathF.Min(target, w + step) : MathF.Max(target, w - step);
        if (LIK != null) LIK.weight = w;
    }
}
