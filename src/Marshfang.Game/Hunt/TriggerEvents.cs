using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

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
