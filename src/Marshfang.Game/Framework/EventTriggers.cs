using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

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
