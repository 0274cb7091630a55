namespace Marshfang.Platform.Audio;

/// <summary>
/// A sound held in memory: mono samples, or interleaved stereo pairs (left, right), in -1..1 at a sample rate.
/// Clips are immutable once made, so one clip may be shared by any number of sources and engines.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float[] samples, int sampleRate = AudioSystem.SampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a sample rate from 1000 to 192000 Hz");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "1 (mono) or 2 (stereo)");
        if (samples.Length % channels != 0) throw new ArgumentException("a stereo clip holds whole pairs of samples", nameof(samples));
        Name = name;
        Samples = samples;
        Frequency = sampleRate;
        Channels = channels;
    }

    /// <summary>The samples (stereo: left, right, left, ...); do not change them once the clip is in use.</summary>
    public float[] Samples { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;
}
