using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>Removes its object at the end of the frame it starts in.</summary>
public sealed class Destruct : Component
{
    protected override void Start() => AutoDestruct();
    public void AutoDestruct() => GameObject.Destroy(GameObject);
}
