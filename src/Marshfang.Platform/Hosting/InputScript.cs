using System.Text.Json;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Timed input from a JSON file: {"steps":[{"at":seconds, "place"|"axes"|"press"|"call": ...}, ...]}.
/// "at" counts scaled game seconds. Axes hold until changed; a press goes down in the frame its step is due;
/// "place" moves an object onto another's world pose; "call" runs one level-event call, bound and checked the
/// same way as in content files.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly List<Step> _steps;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<string> _pressNow = new();
    private readonly string _file;
    private int _next;
    private Engine? _engine;

    /// <summary>Largest axis value a script may feed (sticks give -1 to 1, mouse looks a few units per frame).</summary>
    public const double MaxAxisValue = 1000;

    private sealed record Step(double At, int Index, JsonElement? Place, JsonElement? Axes, JsonElement? Press, JsonElement? Call);

    private InputScript(string file, List<Step> steps)
    {
        _file = file;
        _steps = steps;
    }

    public int StepCount => _steps.Count;
    public int StepsDone => _next;

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"script {path}: cannot be read ({ex.Message})");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ContentLibrary.JsonOptions); }
        catch (JsonException ex)
        {
            throw new UsageException($"script {file}: malformed JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {ex.Message.Split(" LineNumber")[0]}");
        }
        var root = doc.RootElement.Clone();
        doc.Dispose();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
            throw new UsageException($"script {file}: $: expected {{\"steps\": [...]}}");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("steps" or "comment")) throw new UsageException($"script {file}: $.{p.Name}: unknown key (expected \"steps\")");

        var list = new List<Step>();
        int i = 0;
        foreach (var s in steps.EnumerateArray())
        {
            var where = $"$.steps[{i}]";
            if (s.ValueKind != JsonValueKind.Object) throw Bad(file, where, "expected a step object");
            if (!s.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.Number || !at.TryGetDouble(out var atValue) || atValue < 0 || !double.IsFinite(atValue))
                throw Bad(file, where + ".at", "expected the time in seconds (a number, 0 or more)");
            JsonElement? place = null, axes = null, press = null, call = null;
            foreach (var p in s.EnumerateObject())
            {
                var pw = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "at": case "comment": break;
                    case "place":
                        if (p.Value.ValueKind != JsonValueKind.Object
                            || !p.Value.TryGetProperty("object", out var o) || o.ValueKind != JsonValueKind.String
                            || !p.Value.TryGetProperty("to", out var t) || t.ValueKind != JsonValueKind.String)
                            throw Bad(file, pw, "expected {\"object\": \"Path\", \"to\": \"Path\"}");
                        place = p.Value;
                        break;
                    case "axes":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw Bad(file, pw, "expected {\"AxisName\": value, ...}");
                        foreach (var a in p.Value.EnumerateObject())
                            if (a.Value.ValueKind != JsonValueKind.Number || !a.Value.TryGetDouble(out var av) || !(Math.Abs(av) <= MaxAxisValue))
                                throw Bad(file, $"{pw}.{a.Name}", $"expected a finite number from -{MaxAxisValue} to {MaxAxisValue}");
                        axes = p.Value;
                        break;
                    case "press":
                        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.EnumerateArray().Any(b => b.ValueKind != JsonValueKind.String))
                            throw Bad(file, pw, "expected an array of button names");
                        press = p.Value;
                        break;
                    case "call":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw Bad(file, pw, "expected {\"target\", \"component\", \"method\", \"arg\"}");
                        foreach (var key in new[] { "target", "component", "method" })
                            if (!p.Value.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String)
                                throw Bad(file, $"{pw}.{key}", "expected a string");
                        if (p.Value.TryGetProperty("arg", out var callArg)) RequireFiniteNumbers(callArg, file, pw + ".arg");
                        call = p.Value;
                        break;
                    default:
                        throw Bad(file, pw, "unknown key (expected \"at\", \"place\", \"axes\", \"press\" or \"call\")");
                }
            }
            list.Add(new Step(atValue, i, place, axes, press, call));
            i++;
        }
        list.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Index.CompareTo(b.Index));
        return new InputScript(file, list);
    }

    private static void RequireFiniteNumbers(JsonElement el, string file, string path)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.Number:
                if (!el.TryGetDouble(out var d) || !double.IsFinite(d)) throw Bad(file, path, $"{el.GetRawText()} is not a finite number");
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in el.EnumerateArray()) RequireFiniteNumbers(item, file, $"{path}[{i++}]");
                break;
            case JsonValueKind.Object:
                foreach (var p in el.EnumerateObject()) RequireFiniteNumbers(p.Value, file, $"{path}.{p.Name}");
                break;
        }
    }

    private static UsageException Bad(string file, string path, string problem) => new($"script {file}: {path}: {problem}");

    /// <summary>Starts feeding this script into an engine's input.</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        CheckCallArguments(engine);
        engine.Input.AddSource(this);
    }

    /// <summary>
    /// Binds every call whose target exists once the start scene is loaded, so an argument the operation cannot
    /// take (a number out of its range, a wrong type) stops the run before its first frame. A target that is not
    /// there yet may appear later: that step reports it in the log when it is due.
    /// </summary>
    private void CheckCallArguments(Engine engine)
    {
        var refs = new RefScope(p => engine.Scenes.FindPath(p));
        foreach (var step in _steps)
        {
            if (step.Call is not { } call) continue;
            var where = $"$.steps[{step.Index}].call";
            try { LevelEventBinder.Bind(engine.Content, refs, call, "script " + _file, where); }
            catch (ContentException ex) when (ex.JsonPath.StartsWith(where + ".arg", StringComparison.Ordinal))
            {
                throw new UsageException(ex.Message);
            }
            catch (ContentException) { }
        }
    }

    /// <summary>Runs every step that is due by the frame's game time, then holds the axes.</summary>
    public void Poll(InputState input)
    {
        var engine = _engine;
        if (engine == null) return;
        _pressNow.Clear();
        double now = engine.Time.TimeSinceStart + 1e-9;
        while (_next < _steps.Count && _steps[_next].At <= now)
        {
            var step = _steps[_next++];
            Run(engine, step);
        }
        foreach (var kv in _axes) input.FeedAxis(kv.Key, kv.Value);
        foreach (var b in _pressNow) input.FeedPress(b);
    }

    private void Run(Engine engine, Step step)
    {
        var where = $"$.steps[{step.Index}]";
        if (step.Axes is { } axes)
            foreach (var a in axes.EnumerateObject()) _axes[a.Name] = a.Value.GetSingle();
        if (step.Press is { } press)
            foreach (var b in press.EnumerateArray()) _pressNow.Add(b.GetString()!);
        if (step.Place is { } place)
        {
            var objPath = place.GetProperty("object").GetString()!;
            var toPath = place.GetProperty("to").GetString()!;
            var obj = engine.Scenes.FindPath(objPath);
            var to = engine.Scenes.FindPath(toPath);
            if (obj == null || to == null)
                engine.Log.Error($"script {_file}: {where}.place: no object at '{(obj == null ? objPath : toPath)}'");
            else
                obj.Transform.SetPositionAndRotation(to.Transform.Position, to.Transform.Rotation);
        }
        if (step.Call is { } call)
        {
            try
            {
                var bound = LevelEventBinder.Bind(engine.Content, new RefScope(p => engine.Scenes.FindPath(p)), call, "script " + _file, where + ".call");
                bound.Invoke();
            }
            catch (ContentException ex)
            {
                engine.Log.Error(ex.Message);
            }
        }
    }
}
