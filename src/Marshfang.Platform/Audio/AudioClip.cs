namespace Marshfang.Platform;

/// <summary>
/// A sound held in memory: mono samples in -1..1 at a sample rate. Clips are immutable once made, so one clip
/// may be shared by any number of sources and engines.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float[] samples, int sampleRate = AudioSystem.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a sample rate from 1000 to 192000 Hz");
        Name = name;
        Samples = samples;
        Frequency = sampleRate;
    }

    /// <summary>The mono samples; do not change them once the clip is in use.</summary>
    public float[] Samples { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)Frequency;
}

/// <summary>The two volume buses a settings screen controls; every voice plays on one of them.</summary>
public enum AudioBus { Effects = 0, Music = 1 }

/// <summary>How a 3D source fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then minDistance / distance, silent past the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}
