using System.Buffers.Binary;

namespace Marshfang.Platform.Audio;

/// <summary>
/// Writes the mix to a 16-bit PCM WAV file as it is produced. The sound goes to NAME.tmp first; closing the
/// writer fills in the header's sizes and renames it over NAME, so a finished file is always whole.
/// Samples beyond -1..1 are clamped. Writing a block allocates nothing.
/// </summary>
public sealed class WavFileWriter : IAudioSink
{
    private const int HeaderBytes = 44;
    private readonly FileStream _stream;
    private readonly byte[] _bytes = new byte[AudioSystem.BlockFrames * AudioSystem.Channels * 2];
    private readonly string _tmp;
    private bool _closed;

    /// <exception cref="IOException">The file cannot be created (the message says which and why).</exception>
    public WavFileWriter(string path, int sampleRate = AudioSystem.SampleRate, int channels = AudioSystem.Channels)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        FilePath = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        Channels = channels;
        _tmp = FilePath + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _stream = new FileStream(_tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"cannot write the WAV file '{FilePath}': {ex.Message}", ex);
        }
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, 0);
        _stream.Write(header);
    }

    /// <summary>The full path of the finished file.</summary>
    public string FilePath { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public long SamplesWritten { get; private set; }
    public long FramesWritten => SamplesWritten / Channels;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) throw new ObjectDisposedException(nameof(WavFileWriter));
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float x = samples[i];
                x = x > 1f ? 1f : (x < -1f ? -1f : (float.IsNaN(x) ? 0f : x));
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i, 2), (short)MathF.Round(x * 32767f));
            }
            _stream.Write(_bytes, 0, 2 * n);
            SamplesWritten += n;
            samples = samples[n..];
        }
    }

    private void FillHeader(Span<byte> h, long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }

    /// <summary>Drops what was written: the temporary file goes, a file already at the path stays as it was.</summary>
    public void Abandon()
    {
        if (_closed) return;
        _closed = true;
        _stream.Dispose();
        try { File.Delete(_tmp); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Finishes the header and puts the file in place.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, SamplesWritten * 2);
        _stream.Seek(0, SeekOrigin.Begin);
        _stream.Write(header);
        _stream.Flush(true);
        _stream.Dispose();
        File.Move(_tmp, FilePath, overwrite: true);
    }
}
