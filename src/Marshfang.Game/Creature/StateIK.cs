/*
 * Turns one action's hand setup on or off through SetIk, which passes the same status to the
 * follow component on this object, the body's hand effectors and the hand posers. With Manual off,
 * enabling and disabling the component drive it; otherwise a caller must. Parts that are not
 * assigned are skipped, so a one-handed action leaves the other hand alone.
 */
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>Switches a character's hand placement for an action: effector weights, hand posers, a carried object.</summary>
public sealed class StateIK : Component
{
    public bool Manual = true;
    public bool IsPlayer;
    public FullBodyIK? Body;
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
        // World pose, not local: Reset returns here even if the parent has moved since.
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
        // The first call looks the component up even if the field is set; later calls look again
        // only while it is null.
        if (!_lerpLooked || m_lerp == null) { m_lerp = GetComponent<TransformPositionLerp>(); _lerpLooked = true; }
        // Retried on each call until a live player yields a body, then kept.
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
        // The target stays assigned on release; only a weight of 0 lets the hand go, and a channel
        // whose flag is off keeps its weight.
        e.target = target;
        if (EffectPostion) e.positionWeight = weight;
        if (EffectRotation) e.rotationWeight = weight;
    }

    public void Reset()
    {
        SetIk(false);
        Transform.SetPositionAndRotation(DefaultPos, DefaultRot);
    }
}
