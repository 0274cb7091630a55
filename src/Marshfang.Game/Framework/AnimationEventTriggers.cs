using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>One named callback of an <see cref="AnimationEventTriggers"/> table.</summary>
public sealed class AnimationEvents
{
    public string EventCallBack = "";
    public LevelEvent OnEventCallBack = new();
}

/// <summary>A table of named callbacks that animation events reach by name.</summary>
public sealed class AnimationEventTriggers : Component
{
    public List<AnimationEvents> AnimationCallBacks = new();

    /// <summary>Raises the first entry whose name equals <paramref name="str"/> exactly; no match does nothing.</summary>
    public void EventTrigger(string str)
    {
        foreach (var e in AnimationCallBacks)
        {
            if (e == null || e.EventCallBack != str) continue;
            e.OnEventCallBack.Invoke();
            return;
        }
    }
}
