using System.Text.Json;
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

    [WindowFact]
    public void The_sceneries_shadows_are_drawn_once_for_a_still_view_and_again_only_as_the_view_moves_on()
    {
        static string[] Redraws(JsonElement report) => report.GetProperty("log").EnumerateArray()
            .Select(e => e.GetProperty("text").GetString()!).Where(t => t.StartsWith("Scenery shadows drawn", StringComparison.Ordinal)).ToArray();

        using var run = new WindowRun("shadows");
        var still = Redraws(run.Run(new[] { "--scene", "Swamp", "--frames", "90", "--log-category", "Rendering" }, timeoutMs: 120_000));
        Assert.Single(still);
        Assert.EndsWith(": start", still[0]);

        // Running ahead for a few seconds: the shadowed square follows, a redraw every few metres, not every frame.
        var script = run.Script("run.json", """{"steps":[{"at":0.2,"axes":{"Vertical":1}},{"at":0.3,"press":["Run"]}]}""");
        var moving = Redraws(run.Run(new[] { "--scene", "Swamp", "--frames", "400", "--script", script, "--log-category", "Rendering" }, timeoutMs: 180_000));
        Assert.Contains(moving, t => t.EndsWith(": the view moved on", StringComparison.Ordinal));
        Assert.InRange(moving.Length, 2, 60);
    }
}
