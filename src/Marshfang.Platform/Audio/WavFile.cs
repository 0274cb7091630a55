using System.Buffers.Binary;

namespace Marshfang.Platform;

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

/// <summary>A 16-bit PCM WAV file read back as floats: for tests and tools that measure what the game played.</summary>
public sealed class WavData
{
    private WavData(int sampleRate, int channels, float[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples in -1..1.</summary>
    public float[] Samples { get; }

    public int Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;

    /// <exception cref="InvalidDataException">Not a 16-bit PCM WAV file (the message says what is wrong).</exception>
    public static WavData Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> b = bytes;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]), (uint)(b.Length - pos - 8));
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{path}: the fmt chunk is too short");
                if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1) throw new InvalidDataException($"{path}: only PCM is read");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels < 1 || bits != 16) throw new InvalidDataException($"{path}: expected 16-bit PCM before the data chunk");
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32767f;
                return new WavData(rate, channels, samples);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    /// <summary>Root mean square over all channels of the frames from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/>.</summary>
    public double Rms(double fromSeconds = 0, double toSeconds = double.MaxValue)
    {
        int f0 = (int)Math.Clamp(fromSeconds * SampleRate, 0, Frames), f1 = (int)Math.Clamp(toSeconds * SampleRate, f0, Frames);
        double sum = 0;
        for (int i = f0 * Channels; i < f1 * Channels; i++) sum += Samples[i] * (double)Samples[i];
        int n = (f1 - f0) * Channels;
        return n > 0 ? Math.Sqrt(sum / n) : 0;
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }
}
