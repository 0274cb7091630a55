using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Missions;

/// <summary>Switches its own object on or off from a level event (a roaming animal taken by a bite, a prop).</summary>
public sealed class ObjectSwitch : Component
{
    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
}
