using Marshfang.Platform.Content;

namespace Marshfang.Game.Framework;

/// <summary>One entry of an animation-event table: the callback name an animation event gives, and what it raises.</summary>
public sealed class AnimationEvents
{
    public string EventCallBack = "";
    public LevelEvent OnEventCallBack = new();
}
