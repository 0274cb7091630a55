using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Audio;

/// <summary>
/// The engine's sound: one mixer, the listener's volume, the master, music and effects volumes, the listener,
/// and the outputs.
/// At the end of every frame it mixes as much sound as the frame lasted in unscaled time (so a paused game
/// keeps its music), block by block, and hands each block to every output. With no output attached, voices
/// only move on (nothing is mixed), so runs without sound cost next to nothing. Volumes live here for the
/// whole run: scene loads do not touch them.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    public const int BlockFrames = 512;

    private readonly Engine _engine;
    private readonly float[] _block = new float[BlockFrames * Channels];
    private readonly List<IAudioSink> _sinks = new();
    private readonly List<AudioListener> _listeners = new();
    private double _due;
    private bool _mixFailed;

    public AudioSystem(Engine engine)
    {
        _engine = engine;
        Mixer = new AudioMixer(SampleRate);
    }

    public int Order => FrameOrder.Audio;

    public AudioMixer Mixer { get; }

    /// <summary>
    /// The listener's global volume, 0..1, over everything (what <see cref="AudioListener.volume"/> reaches; the
    /// game's sound switch sets it to 1 or 0).
    /// </summary>
    public float ListenerVolume { get => Mixer.ListenerVolume; set => Mixer.ListenerVolume = value; }

    /// <summary>The player's master level, 0..1, over every bus (a settings slider; kept apart from the sound switch).</summary>
    public float MasterVolume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = value; }

    /// <summary>Volume of the music bus, 0..1.</summary>
    public float MusicVolume { get => Mixer.MusicVolume; set => Mixer.MusicVolume = value; }

    /// <summary>Volume of the effects bus (everything that is not music), 0..1.</summary>
    public float EffectsVolume { get => Mixer.EffectsVolume; set => Mixer.EffectsVolume = value; }

    public float GetBusVolume(AudioBus bus) => bus == AudioBus.Music ? MusicVolume : EffectsVolume;

    public void SetBusVolume(AudioBus bus, float volume)
    {
        if (bus == AudioBus.Music) MusicVolume = volume;
        else EffectsVolume = volume;
    }

    /// <summary>Played on the effects bus whenever any UI button is pressed; null: buttons are silent.</summary>
    public AudioClip? ButtonClick { get; set; }

    /// <summary>Frames of sound produced since the start (mixed or, with no output, skipped).</summary>
    public long FramesRendered { get; private set; }

    public bool HasOutput => _sinks.Count > 0;

    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>Starts a voice stamped with this frame (sources go through here).</summary>
    public VoiceHandle Play(AudioClip clip, AudioSource? owner, AudioBus bus, bool loop, float volumeScale = 1f, bool main = false,
        float startSeconds = 0f, float pitchScale = 1f)
    {
        Mixer.CurrentFrame = _engine.Time.FrameCount;
        return Mixer.Play(clip, owner, bus, loop, volumeScale, main, startSeconds, pitchScale);
    }

    /// <summary>Plays a clip once, not placed in the world (UI sounds, jingles).</summary>
    public VoiceHandle PlayOneShot(AudioClip? clip, float volume = 1f, AudioBus bus = AudioBus.Effects, float pitch = 1f) =>
        clip == null ? VoiceHandle.None : Play(clip, null, bus, false, volume, pitchScale: pitch);

    /// <summary>
    /// The UI's hook: a button was pressed. Plays <see cref="ButtonClick"/> unless the same click already started
    /// in this frame (a button whose own event plays the click does not click twice).
    /// </summary>
    public void ButtonPressed()
    {
        var click = ButtonClick;
        if (click == null) return;
        Mixer.CurrentFrame = _engine.Time.FrameCount;
        if (Mixer.StartedThisFrame(click)) return;
        PlayOneShot(click);
    }

    public void EndOfFrame()
    {
        _due += _engine.Time.UnscaledDeltaTime * (double)SampleRate;
        int frames = (int)_due;
        _due -= frames;
        try { Render(frames); }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException)
        {
            // A fault in the mix must not stop the game: the voices go quiet and the game plays on.
            if (!_mixFailed) _engine.Log.Error($"Audio mixing failed; the sounds playing were stopped: {ex.GetType().Name}: {ex.Message}");
            _mixFailed = true;
            Mixer.StopAll();
            Mixer.Advance(0);
        }
    }

    /// <summary>Produces the next <paramref name="frames"/> frames of sound and hands them to every output.</summary>
    public void Render(int frames)
    {
        UpdateListener();
        while (frames > 0)
        {
            int k = Math.Min(BlockFrames, frames);
            frames -= k;
            FramesRendered += k;
            if (_sinks.Count == 0)
            {
                Mixer.Advance(k);
                continue;
            }
            var block = _block.AsSpan(0, k * Channels);
            Mixer.Mix(block);
            for (int i = _sinks.Count - 1; i >= 0; i--)
            {
                try { _sinks[i].Write(block); }
                catch (Exception ex)
                {
                    // Whatever went wrong in an output stays there: it is closed and the others go on.
                    _engine.Log.Error($"Audio output failed and was closed: {ex.GetType().Name}: {ex.Message}");
                    var s = _sinks[i];
                    _sinks.RemoveAt(i);
                    try { s.Dispose(); }
                    catch (Exception ex2) { _engine.Log.Error($"Audio output could not be closed: {ex2.Message}"); }
                }
            }
        }
    }

    private void UpdateListener()
    {
        Transform? t = null;
        for (int i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i].IsActiveAndEnabled) { t = _listeners[i].Transform; break; }
        }
        t ??= Camera.main?.Transform;
        if (t == null) return;
        Mixer.ListenerPosition = t.Position;
        Mixer.ListenerRight = t.Right;
    }

    public void Dispose()
    {
        foreach (var s in _sinks.ToArray())
        {
            try { s.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _engine.Log.Error($"Audio output could not be closed: {ex.Message}"); }
        }
        _sinks.Clear();
    }
}
