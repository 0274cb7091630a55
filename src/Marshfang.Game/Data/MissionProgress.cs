using System.Globalization;
using System.Text;
using System.Text.Json;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.Data;

/// <summary>A mission's best result: the most stars earned (1 to 3) and the shortest finishing time in game seconds.</summary>
public readonly record struct MissionRecord(int Stars, double BestTime);

/// <summary>
/// The player's records per mission, kept in "progress.json" in the data directory as
/// <c>{"missions": {"0": {"stars": 2, "best_time": 73.4}}}</c>. Written whole to a temporary name and renamed over
/// the old file; a file that does not read as records is moved aside as "progress.json.corrupt-TIMESTAMP" (with a
/// warning) and the records start empty; a file that exists but cannot be read now is left alone and not written.
/// </summary>
public sealed class MissionProgress
{
    public const string FileName = "progress.json";
    public const int MaxStars = 3;

    private readonly SortedDictionary<int, MissionRecord> _missions = new();
    private readonly string? _path;
    private bool _readOnly;

    private MissionProgress(string? path) => _path = path;

    public IReadOnlyDictionary<int, MissionRecord> Missions => _missions;

    /// <summary>The record of <paramref name="mission"/>, or null before it was first finished.</summary>
    public MissionRecord? Of(int mission) => _missions.TryGetValue(mission, out var r) ? r : null;

    /// <summary>The path of the file in <paramref name="dataDirectory"/>, or null without one (nothing is kept).</summary>
    public static string? PathIn(string? dataDirectory) => dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);

    /// <summary>Reads the records at <paramref name="path"/> (null: none, kept in memory only); problems go to <paramref name="warn"/>.</summary>
    public static MissionProgress Load(string? path, Action<string> warn)
    {
        var progress = new MissionProgress(path);
        if (path == null || !File.Exists(path)) return progress;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            progress._readOnly = true;
            warn($"Progress file {path} could not be read ({ex.Message}); records are not kept this run and the file is left as it is.");
            return progress;
        }
        try
        {
            progress.Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            progress._missions.Clear();
            var aside = AtomicFile.MoveAside(path);
            warn($"Progress file {path} is corrupt ({ex.Message}); kept it as {aside} and started with no records.");
        }
        return progress;
    }

    private void Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
        if (!root.TryGetProperty("missions", out var missions)) return;
        if (missions.ValueKind != JsonValueKind.Object) throw new FormatException("\"missions\" is not an object");
        foreach (var m in missions.EnumerateObject())
        {
            string where = $"missions.{m.Name}";
            if (!int.TryParse(m.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                throw new FormatException($"\"{m.Name}\" is not a mission number");
            if (m.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
            if (!m.Value.TryGetProperty("stars", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int stars) || stars < 1 || stars > MaxStars)
                throw new FormatException($"{where}.stars is not a whole number from 1 to {MaxStars}");
            if (!m.Value.TryGetProperty("best_time", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out double time) || !double.IsFinite(time) || time <= 0)
                throw new FormatException($"{where}.best_time is not a positive number of seconds");
            _missions[index] = new MissionRecord(stars, time);
        }
    }

    /// <summary>
    /// Keeps a finished run of <paramref name="mission"/>: the stars if more than the best so far, the time if shorter.
    /// True when the record changed.
    /// </summary>
    public bool Record(int mission, int stars, double time)
    {
        stars = Math.Clamp(stars, 1, MaxStars);
        if (!double.IsFinite(time) || time <= 0) return false;
        var old = Of(mission);
        var best = old is { } o ? new MissionRecord(Math.Max(o.Stars, stars), Math.Min(o.BestTime, time)) : new MissionRecord(stars, time);
        if (old == best) return false;
        _missions[mission] = best;
        return true;
    }

    /// <summary>Writes the file (whole, then renamed into place); a write that fails is reported and loses nothing stored.</summary>
    public void Save(Action<string> warn)
    {
        if (_path == null || _readOnly) return;
        try
        {
            AtomicFile.WriteAllText(_path, ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn($"Progress could not be written to {_path}: {ex.Message}");
        }
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("missions");
            foreach (var (index, r) in _missions)
            {
                w.WriteStartObject(index.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("stars", r.Stars);
                w.WriteNumber("best_time", Math.Round(r.BestTime, 2));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>"1:13.4": a time in minutes and seconds to a tenth.</summary>
    public static string FormatTime(double seconds)
    {
        double tenths = Math.Round(seconds * 10);
        int minutes = (int)(tenths / 600);
        double rest = (tenths - minutes * 600) / 10;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00.0", CultureInfo.InvariantCulture);
    }
}
