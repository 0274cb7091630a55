using System.Text;
using System.Text.Json;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Storage;

/// <summary>
/// The key-value preferences store: integer values by string key (an absent key reads 0), and a few text values
/// (a language's name) kept beside them in the same file.
/// Kept as a small JSON file in the data directory, written whole to a temporary file and renamed over the old one.
/// A file that cannot be read is moved aside (never overwritten) and the store starts from defaults.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _texts = new(StringComparer.Ordinal);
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
        _texts.Remove(key);
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>A text value; <paramref name="defaultValue"/> when the key holds none.</summary>
    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores a text value (a key holds a number or a text, never both).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_texts.TryGetValue(key, out var old) && old == value) return;
        _values.Remove(key);
        _texts[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _texts.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && _texts.Count == 0) return;
        _values.Clear();
        _texts.Clear();
        _dirty = true;
    }

    /// <summary>The text values.</summary>
    public IReadOnlyDictionary<string, string> Texts => _texts;

    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>Writes the store now if anything changed. The engine calls this at the end of every frame and on shutdown.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty || _path == null || _readOnly) return;
        try
        {
            AtomicFile.WriteAllText(_path, Serialize());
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

    /// <summary>The numbers as they always were, then any texts (so a file without texts reads as before).</summary>
    private string Serialize()
    {
        var options = new JsonSerializerOptions { WriteIndented = true };
        if (_texts.Count == 0) return JsonSerializer.Serialize(_values, options);
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _values) all[k] = v;
        foreach (var (k, v) in _texts) all[k] = v;
        return JsonSerializer.Serialize(all, options);
    }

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
                if (p.Value.ValueKind == JsonValueKind.String) { _texts[p.Name] = p.Value.GetString()!; continue; }
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"the value of \"{p.Name}\" is not a 32-bit integer or a text");
                _values[p.Name] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            _values.Clear();
            _texts.Clear();
            var aside = AtomicFile.MoveAside(path);
            _log.Warning($"Preferences file {path} is corrupt ({ex.Message}); kept it as {aside} and started from defaults.");
        }
    }
}
