/*
 * Plays an action's animation state on the object's Animator and passes named animation events to
 * the callbacks in AnimationTriggers. Start finds the Animator before it fires the optional
 * DefaultAction. SetAction cross-fades into a state and raises the "Action" bool; StopAction
 * lowers it and fades to "None".
 */
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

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
        // Recorded before the Animator check, so both values are set even when there is nothing to
        // animate. StopAction does not clear them.
        ActionPerforming = action;
        CurrentTrigger = trigger;
        // Looked up on demand, so a call that arrives before Start still finds the Animator.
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
            // Null entries are skipped and names must match exactly, including case; an unmatched
            // name does nothing.
            if (e == null || e.EventCallBack != str) continue;
            e.OnEventCallBack.Invoke();
            return;
        }
    }
}
