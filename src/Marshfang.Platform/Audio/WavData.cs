/*
 * Parses a WAV file held wholly in memory and measures the loudness of its sound. Read is the sole
 * way to get an instance: it checks the RIFF/WAVE tags, walks the chunks, takes the format from
 * the fmt chunk and returns at the first data chunk. Rms and Peak then work on the decoded samples
 * without changing them.
 */
using System.Buffers.Binary;

namespace Marshfang.Platform.Audio;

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

    /// <summary>
    /// Whole frames only: 5 stereo samples count as 2 frames. Read rejects a channel count below 1,
    /// so the division holds.
    /// </summary>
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
            // The declared size is capped at the bytes left, so a cut-off file yields the samples
            // it has and the slice below stays in range.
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
                // Both values stay 0 until a fmt chunk is read, so a data chunk that comes first
                // is rejected here.
                if (channels < 1 || bits != 16) throw new InvalidDataException($"{path}: expected 16-bit PCM before the data chunk");
                var samples = new float[size / 2];
                // Undoes the 32767 scale WavFileWriter applies, so a stored 32767 reads as exactly
                // 1.
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32767f;
                return new WavData(rate, channels, samples);
            }
            // Chunks are padded to even length: a 5-byte body advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    /// <summary>Root mean square over all channels of the frames from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/>.</summary>
    public double Rms(double fromSeconds = 0, double toSeconds = double.MaxValue)
    {
        // Clamping before the cast lets the default end, double.MaxValue, land on Frames; a
        // reversed range becomes empty and gives 0.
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
