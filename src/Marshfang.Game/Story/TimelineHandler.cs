/*
 * Lends a character to a cutscene and takes it back. At the start the animator loses its
 * controller, foot placement goes off and a parented model is detached; at the end these are
 * undone and the model is parented here. TimelineEvents and TimelineManager drive this through
 * IsTimeLine, which initialises on first use, and LateUpdate does nothing before that.
 */
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>Hands a character's animation to the cutscene and back; keeps its root on the model the cutscene moves.</summary>
public sealed class TimelineHandler : Component
{
    public Transform? m_Character;
    [NonSerializedField] public AnimatorController? AnimatorController;
    [NonSerializedField] public Animator? m_Animator;
    [NonSerializedField] public FootPlacementIK? m_Grounder;
    [NonSerializedField] public TimelineManager? m_TimelineManager;
    [NonSerializedField] public bool isInit;

    public void Init()
    {
        m_Animator = GetComponent<Animator>();
        // Must be read before IsTimeLine clears it: running Init again during a cutscene would
        // store null and leave no controller to restore.
        AnimatorController = m_Animator?.Controller;
        m_Grounder = GetComponent<FootPlacementIK>();
        m_TimelineManager = TimelineManager.Instance;
        isInit = true;
    }

    public void IsTimeLine(bool timeline)
    {
        if (!isInit) Init();
        if (m_Animator != null) m_Animator.Controller = timeline ? null : AnimatorController;
        m_Grounder = GameObject.GetComponentInChildren<FootPlacementIK>(includeInactive: true);
        if (m_Grounder != null) m_Grounder.Enabled = !timeline;
        if (m_Character == null) return;
        if (timeline && m_Character.Parent != null)
        {
            m_Character.SetParent(null, worldPositionStays: true);
            return;
        }
        GameObject.SetActive(false);
        m_Character.SetParent(Transform, worldPositionStays: true);
        GameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!isInit || m_Character == null) return;
        bool playing = (m_TimelineManager ?? TimelineManager.Instance)?.IsTimelinePlaying ?? false;
        if (playing)
        {
            // The root copies the detached model's pose, so it already stands where the cutscene
            // left the model when the two are joined again.
            Transform.SetPositionAndRotation(m_Character.Position, m_Character.Rotation);
            return;
        }
        // Outside cutscenes a model nested below another bone of this character sits at that parent's origin, upright.
        if (m_Character.Parent != Transform && m_Character.Parent != null)
        {
            m_Character.LocalPosition = System.Numerics.Vector3.Zero;
            var q = m_Character.LocalRotation;
            // Dropping Y and normalising takes out a plain turn about the vertical: (0, 0.6, 0,
            // 0.8) becomes (0, 0, 0, 1).
            m_Character.LocalRotation = System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(q.X, 0f, q.Z, q.W));
        }
    }
}
