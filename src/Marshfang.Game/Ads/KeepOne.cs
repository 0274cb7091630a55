using Marshfang.Game.Framework;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>A template object that lives for the whole game, one copy only (the ad services' objects).</summary>
public sealed class KeepOne : Component
{
    protected override void Awake()
    {
        foreach (var other in Engine.Scenes.FindComponents<KeepOne>())
            if (other != this && other.Name == Name && SceneSingleton.IsLive(other) && other.GameObject.Scene == Engine.Scenes.PersistentScene)
            {
                GameObject.DestroyImmediate(GameObject);
                return;
            }
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
