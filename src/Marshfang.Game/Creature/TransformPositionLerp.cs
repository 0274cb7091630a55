/*
 * Keeps this object at a bone while following is on. StartLerp sets the state, optionally moves
 * the object under the character and restarts the ramp; TickUpdate, registered with TickHub only
 * while the component is enabled, then does the moving. LerpPosition outlives a disable, so
 * following resumes on enabling.
 */
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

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
                // Remembers the parent only on the first of repeated starts; a second would
                // otherwise store the character as the parent to return to.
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
        // The pull grows with time since the start: at 0.02 s ticks the blend is 0.4, then 0.8,
        // then 1.2 clamped to 1, so the third tick lands on the bone.
        if (PositionLerpTimer < 100f) speed = 1000f * MathF.Min(PositionLerpTimer, 1f);
        var bone = m_Animator.GetBoneTransform(BoneToFollow);
        if (bone == null) return;
        // The offset turns with this object's own rotation from before this tick's update below.
        var target = bone.Position + Vector3.Transform(PositionOffset, Transform.Rotation);
        Transform.Position = Vector3.Lerp(Transform.Position, target, Math.Clamp(dt * speed, 0f, 1f));
        // Rotation snaps without easing and comes from the character's root, so the bone's own
        // twist is ignored.
        Transform.Rotation = m_Animator.Transform.Rotation * EulerAngles.ToQuaternion(RotationOffset);
    }
}
