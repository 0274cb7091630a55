namespace Marshfang.Platform.Audio;

/// <summary>Where the mixed sound goes: the sound device, a WAV file. Receives interleaved stereo floats at 44.1 kHz.</summary>
public interface IAudioSink : IDisposable
{
    void Write(ReadOnlySpan<float> interleavedStereo);
}
