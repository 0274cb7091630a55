using System.Collections;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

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
