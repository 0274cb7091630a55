using System.Numerics;
using System.Text.Json;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Timed input from a JSON file: {"steps":[{"at"|"real": seconds, "place"|"axes"|"press"|"pad"|"call"|"click": ...}, ...]}.
/// "at" counts scaled game seconds, "real" unscaled seconds since the run began (so a step can act while time is
/// stopped). Axes hold until changed; a press goes down in the frame its step is due; "place" moves an object onto
/// another's world pose; "call" runs one level-event call, bound and checked the same way as in content files;
/// "click" presses the primary pointer at the centre of a UI element and releases it the next frame, through the
/// same path as the mouse; "pad" works a gamepad through the same mapping as a real one (its buttons pressed for a
/// frame or held until released, its sticks held until changed). A step that cannot be carried out when due is logged as an error and marks the script
/// as failed (<see cref="Failed"/>).
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly List<Step> _scaled;
    private readonly List<Step> _real;
    private readonly List<Step> _due = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<string> _pressNow = new();
    private readonly string _file;
    private int _nextScaled, _nextReal;
    private Engine? _engine;
    private Vector2? _releaseAt;
    private bool _pointerBusy;
    private readonly Queue<(string Path, string Where)> _clicks = new();

    /// <summary>Largest axis value a script may feed (sticks give -1 to 1, mouse looks a few units per frame).</summary>
    public const double MaxAxisValue = 1000;

    private sealed record Step(double At, bool Real, int Index, JsonElement? Place, JsonElement? Axes, JsonElement? Press, JsonElement? Call, string? Click,
        JsonElement? Pad = null);

    /// <summary>The gamepad's buttons as a script names them: the face buttons by their letters, the shoulders, the triggers, the sticks' presses, Start, Back and the d-pad.</summary>
    public static readonly string[] PadButtons = { "A", "B", "X", "Y", "LB", "RB", "LT", "RT", "LS", "RS", "Start", "Back", "Up", "Down", "Left", "Right" };

    private readonly HashSet<string> _padHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _padTap = new(StringComparer.Ordinal);
    private Vector2 _padLeft, _padRight;
    private bool _padUsed;
    private readonly Input.GamepadMapping _padMapping = new();

    /// <summary>True once a "pad" step has run (the run is worked with a gamepad).</summary>
    public bool PadUsed => _padUsed;

    private InputScript(string file, List<Step> steps)
    {
        _file = file;
        _scaled = steps.Where(s => !s.Real).ToList();
        _real = steps.Where(s => s.Real).ToList();
    }

    public int StepCount => _scaled.Count + _real.Count;
    public int StepsDone => _nextScaled + _nextReal;

    /// <summary>True once a due step could not be carried out (its error is in the log).</summary>
    public bool Failed { get; private set; }

    /// <summary>The first failure's text, or null.</summary>
    public string? FailureText { get; private set; }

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
        catch (JsonException) when (DuplicateKeys.Find(json) is { } dup)
        {
            throw new UsageException($"script {file}: {dup.Path}: {DuplicateKeys.Problem(dup.Key, dup.Line)}");
        }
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
            bool hasAt = s.TryGetProperty("at", out var at), hasReal = s.TryGetProperty("real", out var real);
            if (hasAt && hasReal) throw Bad(file, where, "give either \"at\" (game seconds) or \"real\" (real seconds), not both");
            if (!hasAt && !hasReal) throw Bad(file, where + ".at", "expected the time in seconds (a number, 0 or more)");
            var when = hasAt ? at : real;
            if (when.ValueKind != JsonValueKind.Number || !when.TryGetDouble(out var atValue) || atValue < 0 || !double.IsFinite(atValue))
                throw Bad(file, where + (hasAt ? ".at" : ".real"), "expected the time in seconds (a number, 0 or more)");
            JsonElement? place = null, axes = null, press = null, call = null, pad = null;
            string? click = null;
            foreach (var p in s.EnumerateObject())
            {
                var pw = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "at": case "real": case "comment": break;
                    case "click":
                        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                            throw Bad(file, pw, "expected the path of a UI element (string)");
                        click = p.Value.GetString();
                        break;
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
                    case "pad":
                        CheckPad(p.Value, file, pw);
                        pad = p.Value;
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
                        throw Bad(file, pw, "unknown key (expected \"at\" or \"real\", and \"place\", \"axes\", \"press\", \"pad\", \"call\" or \"click\")");
                }
            }
            list.Add(new Step(atValue, hasReal, i, place, axes, press, call, click, pad));
            i++;
        }
        list.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Index.CompareTo(b.Index));
        return new InputScript(file, list);
    }

    /// <summary>{"press": [buttons], "hold": [buttons], "release": [buttons], "left": [x, y], "right": [x, y]}; sticks -1..1, y up.</summary>
    private static void CheckPad(JsonElement pad, string file, string where)
    {
        if (pad.ValueKind != JsonValueKind.Object) throw Bad(file, where, "expected {\"press\"|\"hold\"|\"release\": [buttons], \"left\"|\"right\": [x, y]}");
        foreach (var p in pad.EnumerateObject())
        {
            var pw = $"{where}.{p.Name}";
            switch (p.Name)
            {
                case "press": case "hold": case "release":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Bad(file, pw, "expected an array of pad buttons (" + string.Join(", ", PadButtons) + ")");
                    int k = 0;
                    foreach (var b in p.Value.EnumerateArray())
                    {
                        if (b.ValueKind != JsonValueKind.String || Array.IndexOf(PadButtons, b.GetString()) < 0)
                            throw Bad(file, $"{pw}[{k}]", "expected a pad button (" + string.Join(", ", PadButtons) + ")");
                        k++;
                    }
                    break;
                case "left": case "right":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2
                        || p.Value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !(Math.Abs(d) <= 1)))
                        throw Bad(file, pw, "expected a stick's [x, y], each from -1 to 1 (y up)");
                    break;
                default:
                    throw Bad(file, pw, "unknown key (expected \"press\", \"hold\", \"release\", \"left\" or \"right\")");
            }
        }
    }

    private void RunPad(JsonElement pad)
    {
        _padUsed = true;
        if (pad.TryGetProperty("release", out var release)) foreach (var b in release.EnumerateArray()) _padHeld.Remove(b.GetString()!);
        if (pad.TryGetProperty("hold", out var hold)) foreach (var b in hold.EnumerateArray()) _padHeld.Add(b.GetString()!);
        if (pad.TryGetProperty("press", out var press)) foreach (var b in press.EnumerateArray()) _padTap.Add(b.GetString()!);
        if (pad.TryGetProperty("left", out var l)) _padLeft = new Vector2(l[0].GetSingle(), l[1].GetSingle());
        if (pad.TryGetProperty("right", out var r)) _padRight = new Vector2(r[0].GetSingle(), r[1].GetSingle());
    }

    /// <summary>The scripted pad's state this frame, fed as a real pad is (a press is down for this frame only).</summary>
    private void FeedPad(Engine engine, InputState input)
    {
        if (!_padUsed) return;
        bool Down(string b) => _padHeld.Contains(b) || _padTap.Contains(b);
        var mapping = _padMapping;
        Input.InputSettings.ApplyTo(mapping, engine.Prefs);
        // The device's y grows downwards; the script's grows up, like the "Vertical" axis.
        var state = new Input.GamepadState(new Vector2(_padLeft.X, -_padLeft.Y), new Vector2(_padRight.X, -_padRight.Y),
            Down("A"), Down("X"), Down("Start"), Down("B"), (Down("Right") ? 1 : 0) - (Down("Left") ? 1 : 0),
            (Down("Down") ? 1 : 0) - (Down("Up") ? 1 : 0), Down("Back"), Down("Y"), Down("LB"), Down("RB"), Down("LS"),
            Down("LT"), Down("RT"), Down("RS"));
        mapping.Feed(input, state);
        _padTap.Clear();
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

    /// <summary>
    /// Refuses, before the run starts, every "call" whose component type or operation does not exist (the target
    /// object can only be checked when the step is due).
    /// </summary>
    public void Validate(ContentLibrary content)
    {
        foreach (var step in _scaled.Concat(_real).OrderBy(s => s.Index))
        {
            if (step.Call is not { } call) continue;
            try
            {
                LevelEventBinder.CheckOperation(content, call.GetProperty("component").GetString()!, call.GetProperty("method").GetString()!,
                    call.TryGetProperty("arg", out _), "script " + _file, $"$.steps[{step.Index}].call");
            }
            catch (ContentException ex)
            {
                throw new UsageException(ex.Message);
            }
        }
    }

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
        foreach (var step in _scaled.Concat(_real))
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

    /// <summary>Runs every step that is due by the frame's game time or real time, in file order, then holds the axes.</summary>
    public void Poll(InputState input)
    {
        var engine = _engine;
        if (engine == null) return;
        _pressNow.Clear();
        _pointerBusy = false;
        if (_releaseAt is { } release)
        {
            // The pointer goes up in this frame; a further click waits for the next one.
            _releaseAt = null;
            _pointerBusy = true;
            engine.GetSystem<UISystem>()?.SetPointer(release, false);
        }
        if (!_pointerBusy && _clicks.Count > 0)
        {
            var (path, where) = _clicks.Dequeue();
            Click(engine, path, where);
        }
        double now = engine.Time.TimeSinceStart + 1e-9, realNow = engine.Time.UnscaledTimeSinceStart + 1e-9;
        _due.Clear();
        while (_nextScaled < _scaled.Count && _scaled[_nextScaled].At <= now) _due.Add(_scaled[_nextScaled++]);
        while (_nextReal < _real.Count && _real[_nextReal].At <= realNow) _due.Add(_real[_nextReal++]);
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        foreach (var step in _due) Run(engine, step);
        foreach (var kv in _axes) input.FeedAxis(kv.Key, kv.Value);
        foreach (var b in _pressNow) input.FeedPress(b);
        FeedPad(engine, input);
    }

    private void Fail(Engine engine, string text)
    {
        engine.Log.Error(text);
        if (!Failed) FailureText = text;
        Failed = true;
    }

    private void Run(Engine engine, Step step)
    {
        var where = $"$.steps[{step.Index}]";
        // Keys, axes and clicks are the keyboard and the mouse: the prompts follow them, as they follow the pad.
        if (step.Axes != null || step.Press != null || step.Click != null) engine.Input.NoteDevice(Input.InputDevice.KeyboardMouse);
        if (step.Axes is { } axes)
            foreach (var a in axes.EnumerateObject()) _axes[a.Name] = a.Value.GetSingle();
        if (step.Press is { } press)
            foreach (var b in press.EnumerateArray()) _pressNow.Add(b.GetString()!);
        if (step.Pad is { } pad) RunPad(pad);
        if (step.Place is { } place)
        {
            var objPath = place.GetProperty("object").GetString()!;
            var toPath = place.GetProperty("to").GetString()!;
            var obj = engine.Scenes.FindPath(objPath);
            var to = engine.Scenes.FindPath(toPath);
            if (obj == null || to == null)
                Fail(engine, $"script {_file}: {where}.place: no object at '{(obj == null ? objPath : toPath)}'");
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
                Fail(engine, ex.Message);
            }
        }
        if (step.Click is { } click)
        {
            if (_pointerBusy || _clicks.Count > 0) _clicks.Enqueue((click, where + ".click"));
            else Click(engine, click, where + ".click");
        }
    }

    private void Click(Engine engine, string path, string where)
    {
        var obj = engine.Scenes.FindPath(path);
        var element = obj?.GetComponent<UIElement>();
        if (obj == null || element == null)
        {
            Fail(engine, $"script {_file}: {where}: no UI element at '{path}'");
            return;
        }
        var ui = engine.GetSystem<UISystem>();
        if (ui == null)
        {
            Fail(engine, $"script {_file}: {where}: no UI is running to click '{path}'");
            return;
        }
        // A hidden element is nowhere on screen: the click has no place to land and does nothing.
        if (!obj.ActiveInHierarchy || element.Rect.Width <= 0 || element.Rect.Height <= 0)
        {
            engine.Log.Warning($"script {_file}: {where}: '{path}' is not shown; the click does nothing");
            return;
        }
        var at = element.Rect.Center;
        ui.SetPointer(at, true);
        _releaseAt = at;
        _pointerBusy = true;
    }
}
