using System.Globalization;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Uneven frame times for the headless host, read from a file of one frame time in seconds per line and played in
/// a cycle, so a headless run can replay the frames a window had (blank lines and lines starting with # are skipped).
/// </summary>
public sealed class FrameTimes
{
    private readonly float[] _times;
    private int _next;

    public FrameTimes(IReadOnlyList<float> times)
    {
        if (times.Count == 0) throw new ArgumentException("A frame-time list needs at least one frame time.", nameof(times));
        _times = new float[times.Count];
        for (int i = 0; i < times.Count; i++)
        {
            if (!(times[i] >= MinFrameTime && times[i] <= 1f))
                throw new ArgumentOutOfRangeException(nameof(times), times[i], $"Frame time {i + 1} is not from {MinFrameTime} to 1 s.");
            _times[i] = times[i];
        }
    }

    /// <summary>Shortest frame time a file may give: a ten-thousandth of a second.</summary>
    public const float MinFrameTime = 0.0001f;

    public int Count => _times.Length;

    /// <summary>The next frame's time; after the last line the list starts again.</summary>
    public float Next()
    {
        float t = _times[_next];
        _next = (_next + 1) % _times.Length;
        return t;
    }

    /// <summary>Reads a frame-time file; a missing file, a bad line or an empty list is a <see cref="UsageException"/> naming the file and the line.</summary>
    public static FrameTimes Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--frame-times: cannot read '{path}' ({ex.Message})");
        }
        var times = new List<float>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (!float.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !(t >= MinFrameTime && t <= 1f))
                throw new UsageException($"--frame-times: {path} line {i + 1}: '{line}' is not a frame time in seconds (from {MinFrameTime} to 1)");
            times.Add(t);
        }
        if (times.Count == 0) throw new UsageException($"--frame-times: {path} holds no frame time (one number of seconds per line)");
        return new FrameTimes(times);
    }
}
