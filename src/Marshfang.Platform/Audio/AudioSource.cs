using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Audio;

/// <summary>
/// Plays a clip from its object: once or looping, at a volume and pitch, on the music or effects bus, either
/// flat (<see cref="spatialBlend"/> 0) or placed in the world (1) with distance falloff from the listener.
/// <see cref="PlayOneShot(AudioClip?, float)"/> plays further clips on top without touching the main one.
/// Disabling the source (or its object) stops everything it plays; enabling it plays <see cref="clip"/> again
/// when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public AudioBus bus = AudioBus.Effects;

    /// <summary>0: flat, heard the same everywhere; 1: placed at the object, fading with distance and panned.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 60f;
    public AudioRolloff rolloffMode = AudioRolloff.Logarithmic;

    private VoiceHandle _voice = VoiceHandle.None;
    private AudioSystem? _audio;

    private AudioSystem Audio => _audio ??= Engine.Audio;

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool isPlaying => !_voice.IsNone && Audio.Mixer.IsPlaying(_voice);

    /// <summary>Seconds into the main clip; setting it seeks while playing.</summary>
    public float time
    {
        get => _voice.IsNone ? 0f : Audio.Mixer.TimeOf(_voice);
        set { if (!_voice.IsNone) Audio.Mixer.Seek(_voice, value); }
    }

    /// <summary>Plays <see cref="clip"/> from the start (restarting it if it plays). Nothing happens while disabled.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (!_voice.IsNone) Audio.Mixer.Stop(_voice);
        _voice = VoiceHandle.None;
        if (clip == null) return;
        _voice = Audio.Play(clip, this, bus, loop, 1f, main: true);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_audio != null || IsAttached) Audio.Mixer.StopOwner(this);
        _voice = VoiceHandle.None;
    }

    /// <summary>Plays a clip once on top of whatever this source plays, on the source's bus.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) => PlayOneShot(oneShot, volumeScale, bus);

    /// <summary>
    /// Plays a clip once on top of whatever this source plays, on a chosen bus, optionally pitched (times the
    /// source's own pitch; vary it a little so repeated steps or calls do not sound alike).
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale, AudioBus onBus, float pitchScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        Audio.Play(oneShot, this, onBus, false, volumeScale, pitchScale: pitchScale);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Audio.Mixer.StopOwner(this);
        _voice = VoiceHandle.None;
    }
}
