using System.Collections;
using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

// The small components level designers wire missions from: events raised at points of an object's life,
// trigger volumes that react to tagged colliders, delays with an optional countdown label, the HUD's one-shot
// action button, animation-event tables, a button clicked from an event and animator-state hooks. None of them
// registers with the tick hub.

/// <summary>Raises a level event when its object is created, enabled, started and disabled.</summary>
public sealed class EventTriggers : Component
{
    public LevelEvent OnAwakeEvent = new();
    public LevelEvent OnEnableEvent = new();
    public LevelEvent OnStartEvent = new();
    public LevelEvent OnDisableEvents = new();

    protected override void Awake() => OnAwakeEvent.Invoke();
    protected override void OnEnable() => OnEnableEvent.Invoke();
    protected override void Start() => OnStartEvent.Invoke();
    protected override void OnDisable() => OnDisableEvents.Invoke();
}

/// <summary>Every time it is enabled, waits <see cref="EnableDelay"/> seconds of game time and raises <see cref="OnEnableEvent"/>.</summary>
public sealed class EventTriggersDelay : Component
{
    public float EnableDelay;
    public LevelEvent OnEnableEvent = new();

    protected override void OnEnable() => StartSequence(Delayed());

    private IEnumerator Delayed()
    {
        yield return new WaitForSeconds(EnableDelay);
        OnEnableEvent.Invoke();
    }
}

/// <summary>
/// <see cref="TriggerEvent"/> waits a number of seconds and then raises <see cref="Events"/>; with a
/// <see cref="TimerText"/> label the remaining whole seconds count down on it, frame by frame.
/// </summary>
public sealed class DelayTriggerEvent : Component
{
    public LevelEvent Events = new();
    public Text? TimerText;

    /// <summary>Starts one countdown of <paramref name="time"/> seconds; a second call runs beside the first.</summary>
    public void TriggerEvent(float time)
    {
        if (TimerText == null) { StartSequence(Plain(time)); return; }
        // A countdown of 0 raises at once, inside this call.
        StartSequence(Counted(time));
    }

    private IEnumerator Plain(float time)
    {
        yield return new WaitForSeconds(time);
        Events.Invoke();
    }

    private IEnumerator Counted(float time)
    {
        float remaining = time;
        while (remaining != 0f)
        {
            var label = TimerText;
            if (label == null || label.IsDestroyed) break;
            label.GameObject.SetActive(true);
            remaining = MoveTowards(remaining, 0f, Time.DeltaTime);
            label.text = remaining.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            if (remaining == 0f) break; // raised in the frame the countdown reaches 0
            yield return null;
        }
        if (TimerText != null && !TimerText.IsDestroyed) TimerText.GameObject.SetActive(false);
        Events.Invoke();
    }

    private static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step + 1e-5f ? target : current + MathF.Sign(target - current) * step; // no sliver left by float steps
}

/// <summary>An event that a trigger or a button can carry along: raised after their own events, or by <see cref="OnEvent"/>.</summary>
public sealed class ConditionalTriggerEvents : Component
{
    public LevelEvent OnTriggerEvent = new();

    public void OnEvent() => OnTriggerEvent.Invoke();

    /// <summary>Raises the event of an attached conditional unless it is missing or destroyed.</summary>
    internal static void RaiseIfAlive(ConditionalTriggerEvents? c)
    {
        if (c != null && !c.IsDestroyed) c.OnTriggerEvent.Invoke();
    }
}

/// <summary>Shared tag test of the trigger components: every entry equal to the collider's own object's tag counts once.</summary>
internal static class TagLoop
{
    public static int Matches(List<string> tags, Collider other)
    {
        if (tags == null || other == null || other.IsDestroyed) return 0;
        string tag = other.GameObject.Tag;
        int n = 0;
        for (int i = 0; i < tags.Count; i++) if (tags[i] == tag) n++;
        return n;
    }
}

/// <summary>
/// A trigger volume that raises its enter and exit events for colliders whose tag is listed (a tag listed twice
/// fires twice). Leaving also hides the action button bound by a <see cref="ButtonEventsAssign"/> on the same object.
/// </summary>
public sealed class TriggerEvents : Component
{
    public List<string> TriggerTags = new() { "Player" };
    public LevelEvent OnTriggerEnterEvent = new();
    public LevelEvent OnTriggerExitEvent = new();
    public ConditionalTriggerEvents? OnEnterConditionalEvents;
    public ConditionalTriggerEvents? OnExitConditionalEvents;

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++)
        {
            OnTriggerEnterEvent.Invoke();
            ConditionalTriggerEvents.RaiseIfAlive(OnEnterConditionalEvents);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++)
        {
            OnTriggerExitEvent.Invoke();
            ConditionalTriggerEvents.RaiseIfAlive(OnExitConditionalEvents);
            var assign = GetComponent<ButtonEventsAssign>();
            if (assign != null && assign.Button != null && !assign.Button.IsDestroyed) assign.Button.GameObject.SetActive(false);
        }
    }

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents events) => OnEnterConditionalEvents = events;
    public void AddOnExitConditionalEvent(ConditionalTriggerEvents events) => OnExitConditionalEvents = events;
    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;
    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;
}

/// <summary>A trigger volume that carries the listed colliders' objects along while they are inside it.</summary>
public sealed class MakeChildEvent : Component
{
    public List<string> TriggerTags = new() { "Player" };
    public LevelEvent OnTriggerEnterEvent = new();
    public LevelEvent OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++)
        {
            other.Transform.SetParent(Transform, worldPositionStays: true);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++)
        {
            if (!other.IsDestroyed) other.Transform.SetParent(null, worldPositionStays: true);
            OnTriggerExitEvent.Invoke();
        }
    }
}

/// <summary>A trigger volume that turns its lookers towards a listed collider once when it enters.</summary>
public sealed class LookAtTrigger : Component
{
    public List<string> TriggerTags = new() { "Player" };
    public List<Transform> Looker = new();
    public LevelEvent OnTriggerEnterEvent = new();
    public LevelEvent OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++)
        {
            foreach (var looker in Looker) Turn(looker, other);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++) OnTriggerExitEvent.Invoke();
    }

    /// <summary>
    /// Faces a looker along the direction from this trigger to the collider, starting from this trigger's own
    /// rotation (frame time × 100, so at 100 frames a second or slower the facing is exact).
    /// </summary>
    private void Turn(Transform? looker, Collider other)
    {
        if (looker == null || looker.GameObject.IsDestroyed || other == null || other.IsDestroyed) return;
        var dir = other.Transform.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        var facing = Transform.LookRotation(dir, Vector3.UnitY);
        float t = Math.Clamp(Time.DeltaTime * 100f, 0f, 1f);
        looker.Rotation = Quaternion.Slerp(Transform.Rotation, facing, t);
    }
}

/// <summary>One entry of an animation-event table: the callback name an animation event gives, and what it raises.</summary>
public sealed class AnimationEvents
{
    public string EventCallBack = "";
    public LevelEvent OnEventCallBack = new();
}

/// <summary>Animation events call <see cref="EventTrigger"/> with a name; the first entry of that exact name is raised.</summary>
public sealed class AnimationEventTriggers : Component
{
    public List<AnimationEvents> AnimationCallBacks = new();

    public void EventTrigger(string str)
    {
        foreach (var entry in AnimationCallBacks)
        {
            if (entry == null || entry.EventCallBack != str) continue;
            entry.OnEventCallBack.Invoke();
            return;
        }
    }
}

/// <summary>
/// Binds the HUD's action button (or <see cref="Button"/>) on demand: <see cref="AssignEvents"/> shows it with this
/// component's press handler as its one run-time listener; one press raises <see cref="OnButtonClick"/> and the
/// attached conditional events, then unbinds and hides the button. Listeners wired in the scene stay bound.
/// </summary>
public sealed class ButtonEventsAssign : Component
{
    public Button? Button;
    public LevelEvent OnButtonClick = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    private Action? _handler;

    public void AssignEvents()
    {
        if (Button == null || Button.IsDestroyed) Button = FlowLinks.ActionButton();
        if (Button == null)
        {
            Debug.LogWarning("No action button to assign.", GameObject);
            return;
        }
        Button.GameObject.SetActive(true);
        Button.onClick.RemoveAllListeners();
        _handler ??= Pressed;
        Button.onClick.AddListener(_handler);
    }

    private void Pressed()
    {
        OnButtonClick.Invoke();
        ConditionalTriggerEvents.RaiseIfAlive(ConditionalEvents);
        if (Button == null || Button.IsDestroyed) return;
        Button.onClick.RemoveAllListeners();
        Button.GameObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;
    public void RemoveConditionalEvent() => ConditionalEvents = null;
}

/// <summary>Clicks a button from a level event, as if it had been pressed, shown or not.</summary>
public sealed class ButtonInvoker : Component
{
    public Button? Button;

    public void OnClickInvokeButtton() => Button?.Press();
}

/// <summary>Sets an animator bool when its state is entered, on every frame in it, and when it is left.</summary>
public sealed class m_AnimatorSetBool : AnimatorStateBehaviour
{
    public string BoolString = "StickToGround";
    public bool BoolEnterValue;
    public bool BoolUpdate;
    public bool BoolExitValue;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, BoolEnterValue);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, BoolUpdate);
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, BoolExitValue);
}

/// <summary>Sets an animator bool to false when its state is left.</summary>
public sealed class m_AnimatorExitBool : AnimatorStateBehaviour
{
    public string BoolString = "";

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, false);
}

/// <summary>Where the HUD keeps its one-shot action button.</summary>
internal static class HudActionButton
{
    public const string Path = "Canvas/HUD/ActionButton";

    public static Button? Find() => Platform.Engine.Current?.Scenes.FindPath(Path)?.GetComponent<Button>();
}
