using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Switches its own object off when it starts.</summary>
public sealed class disable_em : Component
{
    protected override void Start() => GameObject.SetActive(false);
}
