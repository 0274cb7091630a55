using Marshfang.Platform.Content;

namespace Marshfang.Platform.Audio;

/// <summary>
/// A sound: mono samples, or interleaved stereo pairs (left, right), in -1..1 at a sample rate. A clip is either
/// held from the start or made later from a recipe whose length is known up front: such a clip plays, loops and
/// seeks by its length before a single sample exists, and its samples are made the first time they are heard
/// (see <see cref="TryGetSamples"/>), so a run that never hears it (headless, sound off) never makes it.
/// Clips are immutable once made, so one clip may be shared by any number of sources and engines.
/// </summary>
public sealed class AudioClip : Asset
{
    private float[]? _samples;
    private readonly Func<float[]>? _make;
    private readonly int _sampleCount;
    private readonly object _gate = new();
    private Task? _making;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSystem.SampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(sampleRate, channels);
        if (samples.Length % channels != 0) throw new ArgumentException("a stereo clip holds whole pairs of samples", nameof(samples));
        Name = name;
        _samples = samples;
        _sampleCount = samples.Length / channels;
        Frequency = sampleRate;
        Channels = channels;
    }

    /// <summary>A clip of <paramref name="sampleFrames"/> frames whose samples <paramref name="make"/> makes when first needed.</summary>
    public AudioClip(string name, int sampleFrames, Func<float[]> make, int sampleRate = AudioSystem.SampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(make);
        Check(sampleRate, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleFrames);
        Name = name;
        _make = make;
        _sampleCount = sampleFrames;
        Frequency = sampleRate;
        Channels = channels;
    }

    private static void Check(int sampleRate, int channels)
    {
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a sample rate from 1000 to 192000 Hz");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "1 (mono) or 2 (stereo)");
    }

    /// <summary>The samples (stereo: left, right, left, ...), made now if they are not yet; do not change them once the clip is in use.</summary>
    public float[] Samples
    {
        get
        {
            var s = Volatile.Read(ref _samples);
            if (s != null) return s;
            lock (_gate)
            {
                _samples ??= MakeSamples();
                return _samples;
            }
        }
    }

    /// <summary>True once the samples exist (a held clip always).</summary>
    public bool IsMade => Volatile.Read(ref _samples) != null;

    /// <summary>
    /// The samples if they exist. Otherwise <paramref name="wait"/> makes them now; without it their making starts
    /// on a worker thread (once) and false comes back until they are done.
    /// </summary>
    public bool TryGetSamples(bool wait, out float[] samples)
    {
        var s = Volatile.Read(ref _samples);
        if (s != null || wait)
        {
            samples = s ?? Samples;
            return true;
        }
        // Not under the lock: the worker holds it while it makes the samples, and a mix asking again in the
        // meantime must not wait for them.
        if (Volatile.Read(ref _making) == null)
        {
            var making = new Task(() => _ = Samples);
            if (Interlocked.CompareExchange(ref _making, making, null) == null) making.Start(TaskScheduler.Default);
        }
        samples = Array.Empty<float>();
        return false;
    }

    private float[] MakeSamples()
    {
        var s = _make!();
        if (s.Length != _sampleCount * Channels)
            throw new InvalidOperationException($"sound '{Name}' was made with {s.Length} samples, not the {_sampleCount * Channels} it was announced with");
        return s;
    }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleCount => _sampleCount;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;
}
