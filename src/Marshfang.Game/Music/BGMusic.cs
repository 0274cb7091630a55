using Marshfang.Game.Framework;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Music;

/// <summary>
/// Keeps one background-music object alive across scene changes: the first one records itself and survives;
/// a later one (a scene loaded again) removes its own object at once, so its music never starts.
/// Whatever the object carries, such as a looping audio source, goes with it.
/// </summary>
public sealed class BGMusic : Component
{
    public static BGMusic? instance;

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(instance, Engine))
        {
            instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
            return;
        }
        if (instance == this) return;
        GameObject.DontDestroyOnLoad(GameObject);
        foreach (var source in GetComponentsInChildren<AudioSource>(true)) source.Stop();
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
    }
}
