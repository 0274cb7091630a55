using Marshfang.Game.Framework;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Music;

/// <summary>
/// The sound player that outlives scene changes: plays the click, mission-complete and mission-failed sounds
/// on top of its music, swaps the music clip and switches its audio source. The newest manager is the one:
/// when a scene holding a manager is loaded again, the manager kept from before is removed (its music stops),
/// so there is never more than one playing on.
/// </summary>
public sealed class MusicManager : Component
{
    public static MusicManager? instance;

    public AudioClip? Onclick;
    public AudioClip? OnComplete;
    public AudioClip? OnFailed;

    /// <summary>The audio source on the same object, fetched when created.</summary>
    public AudioSource? Audio;

    protected override void Awake()
    {
        var earlier = instance;
        instance = this;
        Audio = GetComponent<AudioSource>();
        if (earlier != this && SceneSingleton.IsLive(earlier, Engine))
        {
            foreach (var source in earlier.GetComponentsInChildren<AudioSource>(true)) source.Stop();
            earlier.GameObject.SetActive(false);
            GameObject.Destroy(earlier.GameObject);
        }
    }

    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);

    public void onbtnClick() => PlayOnTop(Onclick);

    public void onComplete() => PlayOnTop(OnComplete);

    public void onFailed() => PlayOnTop(OnFailed);

    /// <summary>Makes <paramref name="clip"/> the music and plays it from the start (also when it already was the music).</summary>
    public void ChangeSound(AudioClip? clip)
    {
        if (Audio == null) return;
        Audio.clip = clip;
        Audio.Play();
    }

    /// <summary>Switches the audio source of this object on or off (off stops what it plays).</summary>
    public void AudioSourceStatus(bool status)
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Enabled = status;
    }

    // Jingles and clicks are effects, whatever bus the music is on.
    private void PlayOnTop(AudioClip? clip) => Audio?.PlayOneShot(clip, 1f, AudioBus.Effects);
}
