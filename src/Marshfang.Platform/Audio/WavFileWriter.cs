using System.Buffers.Binary;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Audio;

/// <summary>
/// Writes the mix to a 16-bit PCM WAV file as it is produced. The sound goes to a temporary file beside NAME first
/// (see <see cref="AtomicFile.TempNameFor"/>); closing the writer fills in the header's sizes and renames it over
/// NAME, so a finished file is always whole. Samples beyond -1..1 are clamped. Writing a block allocates nothing.
/// A WAV file's sizes are 32-bit: the sound stops at the largest whole number of frames they can describe (about
/// 6 h 45 min of stereo at 44.1 kHz), with one warning, and the rest of the run is not recorded.
/// </summary>
public sealed class WavFileWriter : IAudioSink
{
    private const int HeaderBytes = 44;

    /// <summary>The most sound bytes a WAV header can describe: its RIFF size (data + 36) must fit in 32 bits.</summary>
    public const long MaxDataBytes = uint.MaxValue - (HeaderBytes - 8);

    private readonly FileStream _stream;
    private readonly byte[] _bytes = new byte[AudioSystem.BlockFrames * AudioSystem.Channels * 2];
    private readonly string _tmp;
    private readonly long _limitSamples;
    private readonly Action<string>? _warn;
    private bool _closed;
    private bool _full;

    /// <param name="maxDataBytes">Where the sound stops (rounded down to whole frames); at most <see cref="MaxDataBytes"/>.</param>
    /// <param name="warn">Told once, when the sound reaches that limit.</param>
    /// <exception cref="IOException">The file cannot be created (the message says which and why).</exception>
    public WavFileWriter(string path, int sampleRate = AudioSystem.SampleRate, int channels = AudioSystem.Channels,
        long maxDataBytes = MaxDataBytes, Action<string>? warn = null)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (maxDataBytes < 0 || maxDataBytes > MaxDataBytes) throw new ArgumentOutOfRangeException(nameof(maxDataBytes));
        FilePath = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        Channels = channels;
        _limitSamples = maxDataBytes / (2 * channels) * channels;
        _warn = warn;
        _tmp = AtomicFile.TempNameFor(FilePath);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _stream = new FileStream(_tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"cannot write the WAV file '{FilePath}': {ex.Message}", ex);
        }
        try
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            FillHeader(header, 0);
            _stream.Write(header);
        }
        catch (IOException ex)
        {
            Abandon();
            throw new IOException($"cannot write the WAV file '{FilePath}': {ex.Message}", ex);
        }
    }

    /// <summary>The full path of the finished file.</summary>
    public string FilePath { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public long SamplesWritten { get; private set; }
    public long FramesWritten => SamplesWritten / Channels;

    /// <summary>True once the sound has reached the most a WAV file can hold; later samples are dropped.</summary>
    public bool Full => _full;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) throw new ObjectDisposedException(nameof(WavFileWriter));
        if (_full) return;
        long room = _limitSamples - SamplesWritten;
        if (samples.Length >= room)
        {
            samples = samples[..(int)room];
            _full = true;
        }
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float x = samples[i];
                x = x > 1f ? 1f : (x < -1f ? -1f : (float.IsNaN(x) ? 0f : x));
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i, 2), (short)MathF.Round(x * 32767f));
            }
            try { _stream.Write(_bytes, 0, 2 * n); }
            catch (IOException)
            {
                // Nothing half-written is left behind, and a file already at the path stays as it was.
                Abandon();
                throw;
            }
            SamplesWritten += n;
            samples = samples[n..];
        }
        if (_full)
            _warn?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The sound file {FilePath} is full ({FramesWritten / (double)SampleRate:0} s, the most a WAV file can hold); the rest of the run is not recorded."));
    }

    private void FillHeader(Span<byte> h, long dataBytes) => FillHeader(h, dataBytes, SampleRate, Channels);

    /// <summary>The 44-byte header of a 16-bit PCM file holding <paramref name="dataBytes"/> of sound.</summary>
    internal static void FillHeader(Span<byte> h, long dataBytes, int SampleRate, int Channels)
    {
        uint data = checked((uint)dataBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], checked(data + (uint)(HeaderBytes - 8)));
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
        try { _stream.Dispose(); }
        catch (IOException) { } // what could not be flushed is dropped with the file
        try { File.Delete(_tmp); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Finishes the header and puts the file in place; when that fails, the temporary file is removed.</summary>
    public void Dispose()
    {
        if (_closed) return;
        try
        {
            // Only whole frames: the header and the file's length say the same.
            long dataBytes = FramesWritten * Channels * 2;
            Span<byte> header = stackalloc byte[HeaderBytes];
            FillHeader(header, dataBytes);
            _stream.SetLength(HeaderBytes + dataBytes);
            _stream.Seek(0, SeekOrigin.Begin);
            _stream.Write(header);
            _stream.Flush(true);
            _stream.Dispose();
            _closed = true;
            File.Move(_tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _closed = false;
            Abandon();
            throw;
        }
    }
}
