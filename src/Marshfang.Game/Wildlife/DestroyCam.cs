using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>Removes its object at once when it starts.</summary>
public sealed class DestroyCam : Component
{
    protected override void Start() => GameObject.DestroyImmediate(GameObject);
}
