using Marshfang.Platform.Scenes;
using Raylib_cs;

namespace Marshfang.Platform.Audio;

/// <summary>
/// Streams the mix to the sound device through raylib's audio stream (window host only). The mixer fills a
/// short queue each frame; <see cref="Pump"/> hands the device a buffer whenever it has played one, padding
/// with silence when the game fell behind and dropping the oldest sound when the queue grows past a few
/// buffers, so the delay stays under about 0.1 s.
/// </summary>
public sealed unsafe class DeviceAudioOutput : IAudioSink
{
    private const int DeviceFrames = 1024;
    private const int MaxQueuedFrames = DeviceFrames * 4;
    private readonly float[] _queue = new float[MaxQueuedFrames * AudioSystem.Channels];
    private readonly short[] _chunk = new short[DeviceFrames * AudioSystem.Channels];
    private AudioStream _stream;
    private int _read, _count; // in samples
    private bool _open;

    private DeviceAudioOutput(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the stream on a ready audio device; null (with a log line) when it cannot.</summary>
    public static DeviceAudioOutput? Open(DebugLog log)
    {
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(DeviceFrames);
        var stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 16, AudioSystem.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Warning("Audio stream could not open; the game runs silent.");
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new DeviceAudioOutput(stream);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        int cap = _queue.Length;
        foreach (var s in samples)
        {
            if (_count == cap)
            {
                _read = (_read + 1) % cap;
                _count--;
            }
            _queue[(_read + _count) % cap] = s;
            _count++;
        }
    }

    /// <summary>Refills every device buffer that has finished playing. Call once per frame.</summary>
    public void Pump()
    {
        if (!_open) return;
        int cap = _queue.Length;
        // The stream has two buffers; more than two refills in one call would mean the device refused one.
        for (int refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(_stream); refill++)
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                float x = 0;
                if (_count > 0)
                {
                    x = _queue[_read];
                    _read = (_read + 1) % cap;
                    _count--;
                }
                x = x > 1f ? 1f : (x < -1f ? -1f : x);
                _chunk[i] = (short)(x * 32767f);
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, DeviceFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
