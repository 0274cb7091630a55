using System.Text;
using System.Text.Json;

namespace Marshfang.Platform.Storage;

/// <summary>
/// The key-value preferences store: integer values by string key; an absent key reads 0.
/// Kept as a small JSON file in the data directory, written whole to a temporary file and renamed over the old one.
/// A file that cannot be read is moved aside (never overwritten) and the store starts from defaults.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private bool _dirty;
    private bool _readOnly;
    private bool _writeFailed;

    public Preferences(string? path, DebugLog log)
    {
        _path = path;
        _log = log;
        if (path != null) Load(path);
    }

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>Writes the store now if anything changed. The engine calls this at the end of every frame and on shutdown.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty || _path == null || _readOnly) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _dirty = false; // tried again at the next change, not every frame; the file keeps its last good state
            if (!_writeFailed) _log.Warning($"Preferences could not be written to {_path}: {ex.Message} (said once; the file keeps what it held)");
            _writeFailed = true;
        }
    }

    public void Save() { _dirty = true; FlushIfDirty(); }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not corrupt, only unreadable now (busy, no permission): keep it, and never write defaults over it.
            _readOnly = true;
            _log.Warning($"Preferences file {path} could not be read ({ex.Message}); using defaults for this run and leaving the file as it is.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"the value of \"{p.Name}\" is not a 32-bit integer");
                _values[p.Name] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            _values.Clear();
            var aside = AtomicFile.MoveAside(path);
            _log.Warning($"Preferences file {path} is corrupt ({ex.Message}); kept it as {aside} and started from defaults.");
        }
    }
}
