using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

/// <summary>
/// Says in the log, every few seconds, how far a long scene load has come (objects built of all), and how long it
/// took once done; a load that ends within the first interval says nothing.
/// </summary>
internal sealed class LoadProgress
{
    /// <summary>Seconds between two progress lines, and the least a load must take to get any.</summary>
    public const double IntervalSeconds = 2;

    private readonly DebugLog _log;

    public DebugLog Log => _log;
    private readonly string _scene;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastLine;
    private bool _said;

    public LoadProgress(DebugLog log, string scene)
    {
        _log = log;
        _scene = scene;
    }

    /// <summary>Every object node to be built (roots and their children, not the insides of prefabs).</summary>
    public int Total { get; set; }

    public int Built { get; private set; }

    /// <summary>One more object built; cheap enough to call for every one.</summary>
    public void Tick()
    {
        Built++;
        if ((Built & 255) == 0) Check("objects");
    }

    /// <summary>A stage of the load that is not counted in objects ("binding fields").</summary>
    public void Stage(string what) => Check(what);

    public void Done()
    {
        if (!_said) return;
        _log.Progress(string.Create(CultureInfo.InvariantCulture,
            $"Loaded scene '{_scene}': {Built:N0} objects in {_clock.Elapsed.TotalSeconds:0.0} s"));
    }

    private void Check(string what)
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _lastLine < IntervalSeconds) return;
        _lastLine = now;
        _said = true;
        int pct = Total > 0 ? (int)(100L * Math.Min(Built, Total) / Total) : 0;
        _log.Progress(what == "objects"
            ? string.Create(CultureInfo.InvariantCulture, $"Loading scene '{_scene}': {Built:N0} of {Total:N0} objects ({pct}%), {now:0} s")
            : string.Create(CultureInfo.InvariantCulture, $"Loading scene '{_scene}': {what}, {now:0} s"));
    }

    /// <summary>The object nodes in a node and its children.</summary>
    public static int CountNodes(JsonElement node)
    {
        int n = 1;
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray()) n += CountNodes(c);
        return n;
    }
}
