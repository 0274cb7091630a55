using System.Numerics;

namespace Marshfang.Platform.Audio;

/// <summary>
/// Mixes a fixed pool of voices into interleaved stereo floats, in managed code and without allocating.
/// A voice plays a mono or stereo clip from a position at a rate (pitch and the clip's own sample rate), looping or once,
/// with linear interpolation between samples. Its gain comes each block from its bus, the master volume and,
/// the listener volume and, when it belongs to a source, the source's volume, mute, pitch and 3D placement relative to the listener;
/// gains glide across a block so changes never click, and a stopped voice fades out over one block.
/// The sum goes through a soft limiter above 0.8 so a loud pile-up rounds off instead of clipping hard.
/// </summary>
public sealed class AudioMixer
{
    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Owner;
        public double Position;
        public float VolumeScale;
        public float PitchScale;
        public AudioBus Bus;
        public bool Loop;
        public bool Main;
        public bool Stopping;
        public bool Primed;
        public float GainL, GainR;
        public int Generation;
        public long StartFrame;
        public long Serial;
    }

    private readonly Voice[] _voices;
    private long _serial;
    private float _listener = 1f, _master = 1f, _music = 1f, _effects = 1f;

    public AudioMixer(int sampleRate = AudioSystem.SampleRate, int maxVoices = 64)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices));
        SampleRate = sampleRate;
        _voices = new Voice[maxVoices];
    }

    public int SampleRate { get; }
    public int MaxVoices => _voices.Length;

    /// <summary>The listener's global volume, 0..1, over everything (the game's sound on/off switch sets it).</summary>
    public float ListenerVolume { get => _listener; set => _listener = Clamp01(value); }

    /// <summary>The player's master level, 0..1, over every bus (a settings slider).</summary>
    public float MasterVolume { get => _master; set => _master = Clamp01(value); }
    public float MusicVolume { get => _music; set => _music = Clamp01(value); }
    public float EffectsVolume { get => _effects; set => _effects = Clamp01(value); }

    /// <summary>Where the listener is and which way its right ear points (for panning 3D sources).</summary>
    public Vector3 ListenerPosition { get; set; }
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    /// <summary>
    /// True (the default): a clip whose samples are not made yet is made when first heard, in the mix, so the
    /// sound is the same every run. False (a live window): its making starts on a worker thread and the voice
    /// plays on silently until it is done, so the frame does not wait.
    /// </summary>
    public bool WaitForSounds { get; set; } = true;

    /// <summary>The engine frame that voices started now are stamped with.</summary>
    public long CurrentFrame { get; set; }

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Clip != null && !_voices[i].Stopping) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts a voice. When every voice is busy, the oldest voice that does not loop is taken over (one-shots
    /// before a source's own clip); when all of them loop, nothing starts and <see cref="VoiceHandle.None"/> comes back.
    /// </summary>
    public VoiceHandle Play(AudioClip clip, AudioSource? owner, AudioBus bus, bool loop, float volumeScale = 1f, bool main = false,
        float startSeconds = 0f, float pitchScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleCount == 0) return VoiceHandle.None;
        int slot = FreeSlot();
        if (slot < 0) return VoiceHandle.None;
        ref var v = ref _voices[slot];
        int generation = v.Generation + 1;
        double start = Math.Clamp(startSeconds * (double)clip.Frequency, 0, clip.SampleCount - 1);
        v = new Voice
        {
            Clip = clip, Owner = owner, Bus = bus, Loop = loop, VolumeScale = float.IsFinite(volumeScale) ? MathF.Max(0, volumeScale) : 0f, Main = main,
            PitchScale = float.IsFinite(pitchScale) ? Math.Clamp(pitchScale, 0f, 4f) : 1f,
            Position = start, Generation = generation, StartFrame = CurrentFrame, Serial = ++_serial,
        };
        return new VoiceHandle(slot, generation);
    }

    private int FreeSlot()
    {
        int oneShot = -1, once = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) return i;
            if (v.Loop) continue;
            if (!v.Main && (oneShot < 0 || v.Serial < _voices[oneShot].Serial)) oneShot = i;
            if (once < 0 || v.Serial < _voices[once].Serial) once = i;
        }
        return oneShot >= 0 ? oneShot : once;
    }

    private bool Live(VoiceHandle h) =>
        h.Index >= 0 && h.Index < _voices.Length && _voices[h.Index].Generation == h.Generation && _voices[h.Index].Clip != null;

    /// <summary>True while the voice sounds (a voice fading out after a stop no longer counts).</summary>
    public bool IsPlaying(VoiceHandle h) => Live(h) && !_voices[h.Index].Stopping;

    /// <summary>Seconds into its clip the voice has reached (0 for a voice that has ended).</summary>
    public float TimeOf(VoiceHandle h) => Live(h) ? (float)(_voices[h.Index].Position / _voices[h.Index].Clip!.Frequency) : 0f;

    public void Seek(VoiceHandle h, float seconds)
    {
        if (!Live(h)) return;
        ref var v = ref _voices[h.Index];
        v.Position = Math.Clamp(seconds * (double)v.Clip!.Frequency, 0, v.Clip.SampleCount - 1);
    }

    public void Stop(VoiceHandle h)
    {
        if (Live(h)) _voices[h.Index].Stopping = true;
    }

    /// <summary>Stops every voice of a source: its own clip and its one-shots.</summary>
    public void StopOwner(AudioSource owner)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Clip != null && ReferenceEquals(_voices[i].Owner, owner)) _voices[i].Stopping = true;
    }

    public void StopAll()
    {
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].Clip != null) _voices[i].Stopping = true;
    }

    /// <summary>How many voices play this clip now.</summary>
    public int PlayingCount(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < _voices.Length; i++)
            if (ReferenceEquals(_voices[i].Clip, clip) && !_voices[i].Stopping) n++;
        return n;
    }

    /// <summary>True when a voice of this clip was started in the current frame and still sounds.</summary>
    public bool StartedThisFrame(AudioClip clip)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (ReferenceEquals(v.Clip, clip) && !v.Stopping && v.StartFrame == CurrentFrame) return true;
        }
        return false;
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames of every voice into <paramref name="output"/> (interleaved stereo).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;
        float inv = 1f / frames;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) continue;
            float tl = 0, tr = 0, step = 0;
            if (!v.Stopping) Target(ref v, out tl, out tr, out step);
            else step = StepOf(ref v);
            if (!v.Primed)
            {
                v.GainL = tl;
                v.GainR = tr;
                v.Primed = true;
            }
            // A voice nobody can hear, or one whose sound is still being made, moves on without its samples.
            bool silent = tl == 0 && tr == 0 && v.GainL == 0 && v.GainR == 0;
            bool ended = silent || !v.Clip!.TryGetSamples(WaitForSounds, out var samples)
                ? Skip(ref v, frames, step)
                : MixVoice(ref v, samples, output, frames, tl, tr, step, inv);
            v.GainL = tl;
            v.GainR = tr;
            if (ended || v.Stopping) Free(ref v);
        }
        Limit(output);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> without producing sound (no output attached).</summary>
    public void Advance(int frames)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) continue;
            if (v.Stopping) { Free(ref v); continue; }
            if (v.Main && v.Owner != null) v.Loop = v.Owner.loop;
            int n = v.Clip.SampleCount;
            v.Position += StepOf(ref v) * frames;
            if (v.Position >= n)
            {
                if (!v.Loop) { Free(ref v); continue; }
                v.Position %= n;
            }
            v.Primed = false;
        }
    }

    private static void Free(ref Voice v)
    {
        v.Clip = null;
        v.Owner = null;
        v.Stopping = false;
        v.Primed = false;
    }

    private float StepOf(ref Voice v)
    {
        float pitch = v.Owner != null ? v.Owner.pitch : 1f;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 4f) : 1f;
        return v.Clip!.Frequency / (float)SampleRate * pitch * v.PitchScale;
    }

    private void Target(ref Voice v, out float left, out float right, out float step)
    {
        step = StepOf(ref v);
        float g = v.VolumeScale * _listener * _master * (v.Bus == AudioBus.Music ? _music : _effects);
        var o = v.Owner;
        if (o == null)
        {
            left = right = g;
            return;
        }
        if (v.Main) v.Loop = o.loop;
        g *= o.mute ? 0f : Clamp01(o.volume);
        float blend = Clamp01(o.spatialBlend);
        if (blend <= 0 || g <= 0)
        {
            left = right = g;
            return;
        }
        var d = o.Transform.Position - ListenerPosition;
        float dist = d.Length();
        if (!float.IsFinite(dist)) dist = float.MaxValue;
        float att = Attenuation(o.rolloffMode, dist, o.minDistance, o.maxDistance);
        // A balance law: the far ear drops, the near one stays, so a source in front sounds as loud as a 2D one.
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d, ListenerRight) / dist, -1f, 1f) * 0.6f : 0f;
        float l3 = att * (pan > 0 ? 1f - pan : 1f), r3 = att * (pan < 0 ? 1f + pan : 1f);
        left = g * (1f - blend + blend * l3);
        right = g * (1f - blend + blend * r3);
    }

    /// <summary>The distance gain of a 3D source, 0..1.</summary>
    public static float Attenuation(AudioRolloff mode, float distance, float minDistance, float maxDistance)
    {
        float min = float.IsFinite(minDistance) ? MathF.Max(0.01f, minDistance) : 1f;
        float max = float.IsNaN(maxDistance) ? min : MathF.Max(min, maxDistance);
        if (float.IsNaN(distance)) return 0f;
        if (!(distance > min)) return 1f;
        if (distance >= max) return 0f;
        return mode == AudioRolloff.Linear ? 1f - (distance - min) / (max - min) : min / distance;
    }

    private static bool Skip(ref Voice v, int frames, float step)
    {
        int n = v.Clip!.SampleCount;
        v.Position += step * (double)frames;
        if (v.Position < n) return false;
        if (!v.Loop) return true;
        v.Position %= n;
        return false;
    }

    private static bool MixVoice(ref Voice v, float[] s, Span<float> output, int frames, float tl, float tr, float step, float inv)
    {
        bool stereo = v.Clip!.Channels == 2;
        int n = v.Clip.SampleCount;
        double pos = v.Position;
        float gl = v.GainL, gr = v.GainR, dl = (tl - gl) * inv, dr = (tr - gr) * inv;
        bool loop = v.Loop, ended = false;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) { ended = true; break; }
                while (pos >= n) pos -= n;
            }
            int i0 = (int)pos;
            float fr = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : -1);
            float xl, xr;
            if (stereo)
            {
                float al = s[2 * i0], ar = s[2 * i0 + 1];
                float bl = i1 >= 0 ? s[2 * i1] : 0f, br = i1 >= 0 ? s[2 * i1 + 1] : 0f;
                xl = al + (bl - al) * fr;
                xr = ar + (br - ar) * fr;
            }
            else
            {
                float a = s[i0], b = i1 >= 0 ? s[i1] : 0f;
                xl = xr = a + (b - a) * fr;
            }
            gl += dl;
            gr += dr;
            output[2 * f] += xl * gl;
            output[2 * f + 1] += xr * gr;
            pos += step;
        }
        if (!ended && pos >= n && !loop) ended = true;
        v.Position = pos;
        return ended;
    }

    private static void Limit(Span<float> output)
    {
        const float knee = 0.8f, room = 0.2f;
        for (int k = 0; k < output.Length; k++)
        {
            float x = output[k], ax = MathF.Abs(x);
            if (ax <= knee) continue;
            output[k] = MathF.CopySign(knee + room * MathF.Tanh((ax - knee) / room), x);
        }
    }

    private static float Clamp01(float x) => x > 0 ? (x < 1 ? x : 1) : 0;
}
