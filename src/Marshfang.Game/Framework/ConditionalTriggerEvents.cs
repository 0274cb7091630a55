using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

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
