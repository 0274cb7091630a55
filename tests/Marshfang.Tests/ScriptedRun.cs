using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>
/// Runs of the whole program in this process, from a temporary folder that goes with the test (scripts, reports,
/// the data folder), and readers for the JSON report a run writes.
/// </summary>
internal sealed class ScriptedRun : IDisposable
{
    public ScriptedRun(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), "marshfang-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    /// <summary>The run's own folder, removed at the end of the test.</summary>
    public string Dir { get; }

    /// <summary>The data folder (save file and preferences) the runs use unless told otherwise.</summary>
    public string DataDir => Path.Combine(Dir, "data");

    public void Dispose() => Directory.Delete(Dir, true);

    /// <summary>A script shipped with the tests: Fixtures/<paramref name="folder"/>/<paramref name="name"/>.json.</summary>
    public static string Fixture(string folder, string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", folder, name + ".json");

    /// <summary>Writes a script into the run's folder and returns its path.</summary>
    public string Script(string json)
    {
        var path = Path.Combine(Dir, "s.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>Runs the program with these arguments; a non-zero exit fails the test with what it wrote to stderr.</summary>
    public static void RunMain(IEnumerable<string> args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(args.ToArray()); }
        finally { Console.SetError(old); }
        Assert.True(code == 0, err.ToString());
    }

    /// <summary>
    /// A headless run of <paramref name="frames"/> frames (from the build's first scene when <paramref name="scene"/>
    /// is null) that reports to <paramref name="report"/> in the run's folder and watches <paramref name="probes"/>;
    /// returns the report.
    /// </summary>
    public JsonElement Run(string? scene, int frames, string? script, int? traceEvery, IEnumerable<string> probes,
        IEnumerable<string>? extra = null, string report = "r.json", string data = "data")
    {
        string reportPath = Path.Combine(Dir, report);
        var args = new List<string> { "--headless" };
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        args.AddRange(new[] { "--frames", frames.ToString() });
        if (script != null) args.AddRange(new[] { "--script", script });
        args.AddRange(new[] { "--report", reportPath, "--data-dir", Path.Combine(Dir, data) });
        if (traceEvery is int every) args.AddRange(new[] { "--trace-every", every.ToString() });
        if (extra != null) args.AddRange(extra);
        foreach (var p in probes) args.AddRange(new[] { "--probe", p });
        RunMain(args);
        return ReadReport(reportPath);
    }

    /// <summary>The root of a report file, kept past the file's reading.</summary>
    public static JsonElement ReadReport(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    /// <summary>A probe's value at the end of the run.</summary>
    public static JsonElement Final(JsonElement report, string probe) => report.GetProperty("probes").GetProperty(probe).GetProperty("final");

    /// <summary>Whether an object's probe value says it is active.</summary>
    public static bool Active(JsonElement value) => value.GetProperty("active").GetBoolean();

    /// <summary>Whether an object is active at the end of the run.</summary>
    public static bool Active(JsonElement report, string probe) => Active(Final(report, probe));

    /// <summary>(frame, value) of a probe's trace.</summary>
    public static List<(int Frame, JsonElement Value)> Trace(JsonElement report, string probe) =>
        report.GetProperty("probes").GetProperty(probe).GetProperty("trace").EnumerateArray()
            .Select(t => (t.GetProperty("frame").GetInt32(), t.GetProperty("value"))).ToList();

    /// <summary>The traced values of a probe, first frame first; a probe the run could not resolve fails the test.</summary>
    public static JsonElement[] Values(JsonElement report, string probe)
    {
        var p = report.GetProperty("probes").GetProperty(probe);
        Assert.False(p.TryGetProperty("error", out var e), $"{probe}: {e}");
        return p.GetProperty("trace").EnumerateArray().Select(t => t.GetProperty("value").Clone()).ToArray();
    }

    /// <summary>A stored preference at the end of the run, or null where none is stored.</summary>
    public static int? Pref(JsonElement report, string key) =>
        report.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetInt32() : null;

    /// <summary>A stored preference as the game reads it: 0 where none is stored.</summary>
    public static int PrefOrZero(JsonElement report, string key) => Pref(report, key) ?? 0;
}
