using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>
/// A run of the game in a real window, as a child process, from a temporary folder that is also its data folder
/// and holds what the run writes (report, screenshot, sound).
/// </summary>
internal sealed class WindowRun : IDisposable
{
    public WindowRun(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), "marshfang-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }

    /// <summary>A file in the run's folder.</summary>
    public string PathOf(string file) => Path.Combine(Dir, file);

    public void Dispose() => Directory.Delete(Dir, true);

    /// <summary>Writes a script into the run's folder and returns its path.</summary>
    public string Script(string file, string json)
    {
        var path = PathOf(file);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Runs the game with these arguments, reporting into the run's folder; an exit other than 0 fails the test with
    /// what the game wrote to stderr. Returns the report.
    /// </summary>
    public JsonElement Run(IEnumerable<string> args, int timeoutMs)
    {
        var report = PathOf("report.json");
        var r = ChildRun.Run(args.Concat(new[] { "--report", report, "--data-dir", Dir }), timeoutMs: timeoutMs);
        Assert.True(r.Code == 0, r.Err);
        return ScriptedRun.ReadReport(report);
    }
}
