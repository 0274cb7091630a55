using Marshfang.Platform.Hosting;

namespace Marshfang.Tests;

/// <summary>A test that needs a display (run it under xvfb-run); skipped where none is reachable.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var problem = WindowHost.DisplayProblem();
        if (problem != null) Skip = problem;
    }
}

public class RenderingWindowTests
{
    [WindowFact]
    public void A_bad_scene_in_the_window_host_ends_with_one_line_and_exit_2()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marshfang-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = ChildRun.Run(new[] { "--scene", "Nowhere", "--frames", "5", "--data-dir", dir });
            Assert.Equal(2, r.Code);
            // What was logged while the window opened (no sound device, say) stays in the log file.
            Assert.Single(ChildRun.Lines(r.Err));
            Assert.Contains("scene 'Nowhere' does not exist", r.Err);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void Swamp_renders_a_screenshot_within_the_draw_call_budget()
    {
        using var run = new WindowRun("render");
        var shot = run.PathOf("swamp.png");
        var r = run.Run(new[] { "--scene", "Swamp", "--frames", "20", "--screenshot", shot }, timeoutMs: 120_000);
        Assert.True(new FileInfo(shot).Length > 50_000, "the screenshot is nearly empty");
        int drawCalls = r.GetProperty("draw_calls").GetInt32();
        Assert.InRange(drawCalls, 10, 299);
        long triangles = r.GetProperty("triangles").GetInt64();
        Assert.True(triangles > 10_000, $"{triangles} triangles");
        // The end-of-run log line and the report give the same figures.
        var figures = r.GetProperty("log").EnumerateArray().Select(e => e.GetProperty("text").GetString()!).Single(t => t.StartsWith("Run figures", StringComparison.Ordinal));
        Assert.Contains($", {drawCalls} draw calls, {triangles} triangles", figures);
        // What the player sees is a real view, not a cleared frame.
        var shotSummary = r.GetProperty("screenshot");
        Assert.True(shotSummary.GetProperty("colors").GetInt32() >= 1000, shotSummary.ToString());
        Assert.True(shotSummary.GetProperty("luma_spread").GetDouble() >= 8, shotSummary.ToString());
    }
}
