using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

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
