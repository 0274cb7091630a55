using System.Numerics;
using Marshfang.Platform.Cameras;

namespace Marshfang.Platform;

/// <summary>
/// Evaluates one track of a playing timeline. A director makes one player per track when its graph starts,
/// hands it the bound object and calls <see cref="Evaluate"/> each frame with the timeline's time.
/// Implementations allocate nothing in <see cref="Evaluate"/>.
/// </summary>
public abstract class TimelineTrackPlayer
{
    public TimelineTrack Track { get; internal set; } = null!;
    public PlayableDirector Director { get; internal set; } = null!;

    /// <summary>The object bound to the track's output (a component or a scene object), if any.</summary>
    public object? Binding { get; internal set; }

    /// <summary>The playback graph starts (Play after a stop).</summary>
    public virtual void OnGraphStart() { }

    /// <summary>
    /// Applies the track at timeline time <paramref name="time"/>. <paramref name="jumped"/> is true when the time
    /// was set from outside (a skip) rather than advanced by playback.
    /// </summary>
    public abstract void Evaluate(double time, bool jumped);

    /// <summary>The playback graph stops (the end with wrap mode None, or Stop).</summary>
    public virtual void OnGraphStop() { }

    /// <summary>The bound object as <typeparamref name="T"/>: the component itself, or the first one on the bound object.</summary>
    protected T? BindingAs<T>() where T : class
    {
        switch (Binding)
        {
            case T t: return t;
            case GameObject go when !go.IsDestroyed: return typeof(T) == typeof(Transform) ? go.Transform as T : go.GetComponent<T>();
            case Component c when !c.IsDestroyed: return typeof(T) == typeof(Transform) ? c.Transform as T : typeof(T) == typeof(GameObject) ? c.GameObject as T : c.GameObject.GetComponent<T>();
            default: return null;
        }
    }
}

/// <summary>Track types by name: the built-in ones and those game code registers.</summary>
public static class TimelineTrackTypes
{
    private static readonly Dictionary<string, Func<TimelineTrackPlayer>> Makers = new(StringComparer.Ordinal)
    {
        ["Animation"] = () => new AnimationTrackPlayer(),
        ["Transform"] = () => new TransformTrackPlayer(),
        ["Activation"] = () => new ActivationTrackPlayer(),
        ["Camera"] = () => new CameraTrackPlayer(),
        ["Signal"] = () => new SignalTrackPlayer(),
        ["Audio"] = () => new AudioTrackPlayer(),
    };

    /// <summary>Adds or replaces a track type (game tracks, the audio track once there is audio).</summary>
    public static void Register(string type, Func<TimelineTrackPlayer> make)
    {
        lock (Makers) Makers[type] = make;
    }

    public static bool IsKnown(string type)
    {
        lock (Makers) return Makers.ContainsKey(type);
    }

    internal static TimelineTrackPlayer? Create(string type)
    {
        Func<TimelineTrackPlayer>? make;
        lock (Makers) Makers.TryGetValue(type, out make);
        return make?.Invoke();
    }
}

/// <summary>Plays clips of the bound animator's state machine on its skeleton (the animator's own state machine should be off).</summary>
internal sealed class AnimationTrackPlayer : TimelineTrackPlayer
{
    private AnimationClip?[] _clips = Array.Empty<AnimationClip?>();
    private Animator? _resolvedFor;

    public override void OnGraphStart() => _resolvedFor = null;

    public override void Evaluate(double time, bool jumped)
    {
        var animator = BindingAs<Animator>();
        if (animator == null) return;
        var clips = Track.Clips;
        if (_resolvedFor != animator || _clips.Length != clips.Count)
        {
            _clips = new AnimationClip?[clips.Count];
            for (int i = 0; i < clips.Count; i++) _clips[i] = animator.FindClip(clips[i].Animation);
            _resolvedFor = animator;
        }
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            var source = _clips[i];
            if (source == null) continue;
            float w = c.WeightAt(time);
            if (w <= 0f) continue;
            animator.SampleClip(source, (float)((time - c.Start) * c.Speed + c.ClipIn), w);
        }
    }
}

/// <summary>Moves the bound object along each clip's keyed path (world space); outside the clips it holds.</summary>
internal sealed class TransformTrackPlayer : TimelineTrackPlayer
{
    public override void Evaluate(double time, bool jumped)
    {
        var t = BindingAs<Transform>();
        if (t == null) return;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.Keys.Count == 0) continue;
            float w = c.WeightAt(time);
            if (w <= 0f) continue;
            Sample(c.Keys, time - c.Start, out var pos, out var rot);
            if (w >= 1f) t.SetPositionAndRotation(pos, rot);
            else t.SetPositionAndRotation(Vector3.Lerp(t.Position, pos, w), Quaternion.Slerp(t.Rotation, rot, w));
        }
    }

    /// <summary>The pose on a keyed path at local time <paramref name="local"/>.</summary>
    internal static void Sample(List<TimelineKey> keys, double local, out Vector3 position, out Quaternion rotation)
    {
        var first = keys[0];
        if (keys.Count == 1 || local <= first.Time) { position = first.Position; rotation = first.Quaternion; return; }
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (local > b.Time) continue;
            var a = keys[i - 1];
            double span = b.Time - a.Time;
            float u = span > 0 ? (float)((local - a.Time) / span) : 1f;
            u = Ease(b.Ease, u);
            position = Vector3.Lerp(a.Position, b.Position, u);
            rotation = Quaternion.Slerp(a.Quaternion, b.Quaternion, u);
            return;
        }
        var last = keys[^1];
        position = last.Position;
        rotation = last.Quaternion;
    }

    internal static float Ease(TimelineEase e, float u) => e switch
    {
        TimelineEase.EaseIn => u * u,
        TimelineEase.EaseOut => u * (2 - u),
        TimelineEase.EaseInOut => u * u * (3 - 2 * u),
        _ => u,
    };
}

/// <summary>The bound object is active while the time lies inside a clip; after playback it takes the track's post-playback state.</summary>
internal sealed class ActivationTrackPlayer : TimelineTrackPlayer
{
    private bool _wasActive;
    private GameObject? _object;

    public override void OnGraphStart()
    {
        _object = BindingAs<GameObject>();
        _wasActive = _object?.ActiveSelf ?? false;
    }

    public override void Evaluate(double time, bool jumped)
    {
        var go = BindingAs<GameObject>();
        if (go == null) return;
        bool on = false;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (time >= c.Start && time < c.End) { on = true; break; }
        }
        go.SetActive(on);
    }

    public override void OnGraphStop()
    {
        var go = BindingAs<GameObject>() ?? _object;
        if (go == null || go.IsDestroyed) return;
        switch (Track.PostPlayback)
        {
            case ActivationPostPlayback.Inactive: go.SetActive(false); break;
            case ActivationPostPlayback.Active: go.SetActive(true); break;
            case ActivationPostPlayback.Revert: go.SetActive(_wasActive); break;
        }
    }
}

/// <summary>
/// Cuts and blends for the bound camera brain: during a clip its virtual camera is shown; overlapping clips blend
/// from the earlier to the later by the later's ease-in; ease-in and ease-out at the ends blend with the brain's
/// own camera. Outside every clip the brain shows its own choice.
/// </summary>
internal sealed class CameraTrackPlayer : TimelineTrackPlayer
{
    private VirtualCamera?[] _cams = Array.Empty<VirtualCamera?>();
    private CameraBrain? _overriding;

    public override void OnGraphStart()
    {
        var clips = Track.Clips;
        _cams = new VirtualCamera?[clips.Count];
        for (int i = 0; i < clips.Count; i++)
            _cams[i] = Director.ResolveReference(clips[i].Camera)?.GetComponent<VirtualCamera>();
    }

    public override void Evaluate(double time, bool jumped)
    {
        var brain = BindingAs<CameraBrain>();
        if (brain == null) return;
        VirtualCamera? from = null, to = null;
        float weight = 0f;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count && i < _cams.Length; i++)
        {
            var cam = _cams[i];
            if (cam == null) continue;
            float w = clips[i].WeightAt(time);
            if (w <= 0f) continue;
            if (to == null) { to = cam; weight = w; }
            else { from = to; to = cam; weight = w; }
        }
        if (to == null)
        {
            if (_overriding != null) { _overriding.ClearCameraOverride(); _overriding = null; }
            return;
        }
        brain.SetCameraOverride(from, to, weight);
        _overriding = brain;
    }

    public override void OnGraphStop()
    {
        _overriding?.ClearCameraOverride();
        _overriding = null;
    }
}

/// <summary>A track of markers only (markers on any track are raised by the director).</summary>
internal sealed class SignalTrackPlayer : TimelineTrackPlayer
{
    public override void Evaluate(double time, bool jumped) { }
}

/// <summary>
/// Plays each clip's sound (an <see cref="AudioClip"/> asset named by <see cref="TimelineClip.Sound"/>) while the
/// time lies inside the clip: through the bound <see cref="AudioSource"/> (placed, on its bus), or flat on the
/// effects bus when nothing is bound. A jump into a clip starts its sound part way; leaving the clip or stopping
/// the timeline stops it.
/// </summary>
internal sealed class AudioTrackPlayer : TimelineTrackPlayer
{
    private AudioClip?[] _sounds = Array.Empty<AudioClip?>();
    private VoiceHandle[] _voices = Array.Empty<VoiceHandle>();

    public override void OnGraphStart()
    {
        var clips = Track.Clips;
        _sounds = new AudioClip?[clips.Count];
        _voices = new VoiceHandle[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            _voices[i] = VoiceHandle.None;
            var name = clips[i].Sound;
            if (string.IsNullOrEmpty(name)) continue;
            try { _sounds[i] = Director.Engine.Content.LoadAsset<AudioClip>(name); }
            catch (ContentException)
            {
                Director.Engine.Log.Warning($"{Director}: track '{Track.Name}': no sound '{name}'; that clip stays silent.", Director.GameObject);
            }
        }
    }

    public override void Evaluate(double time, bool jumped)
    {
        var audio = Director.Engine.Audio;
        var source = BindingAs<AudioSource>();
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count && i < _sounds.Length; i++)
        {
            var sound = _sounds[i];
            if (sound == null) continue;
            var c = clips[i];
            bool inside = time >= c.Start && time < c.End;
            bool playing = !_voices[i].IsNone && audio.Mixer.IsPlaying(_voices[i]);
            float offset = (float)(time - c.Start + c.ClipIn);
            if (inside && _voices[i].IsNone)
            {
                if (offset >= sound.Length) continue;
                _voices[i] = source != null && source.IsActiveAndEnabled
                    ? audio.Play(sound, source, source.bus, false, c.Volume, startSeconds: offset)
                    : audio.Play(sound, null, AudioBus.Effects, false, c.Volume, startSeconds: offset);
            }
            else if (inside && jumped && playing)
            {
                audio.Mixer.Seek(_voices[i], offset);
            }
            else if (!inside && !_voices[i].IsNone)
            {
                if (playing) audio.Mixer.Stop(_voices[i]);
                _voices[i] = VoiceHandle.None;
            }
        }
    }

    public override void OnGraphStop()
    {
        var audio = Director.Engine.Audio;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].IsNone && audio.Mixer.IsPlaying(_voices[i])) audio.Mixer.Stop(_voices[i]);
            _voices[i] = VoiceHandle.None;
        }
    }
}
