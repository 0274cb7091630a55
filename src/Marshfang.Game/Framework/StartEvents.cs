using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>
/// Raises a level event once when the level starts (in this component's start), for set-up calls that a mission
/// would otherwise make, such as waking the singleton animals of a test level.
/// </summary>
public sealed class StartEvents : Component
{
    public LevelEvent onStart = new();

    protected override void Start() => onStart.Invoke();
}
