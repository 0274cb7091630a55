/*
 * Runs the start scene for 1200 frames, twenty seconds at 60 a second, and fails if the run's log
 * holds an entry of a level other than info.
 */
namespace Marshfang.Tests;

[Collection("Scripted runs")]
public sealed class StartSceneTests : IDisposable
{
    private readonly ScriptedRun _run = new("start");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_start_scene_plays_twenty_seconds_without_a_warning()
    {
        var r = _run.Run(null, 1200, null, null, Array.Empty<string>());
        var complaints = r.GetProperty("log").EnumerateArray()
            .Where(e => e.GetProperty("level").GetString() != "info")
            .Select(e => e.GetProperty("text").GetString())
            .ToList();
        Assert.Empty(complaints);
    }
}
