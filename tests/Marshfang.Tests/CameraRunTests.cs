namespace Marshfang.Tests;

/// <summary>Headless Playground runs of the camera swinging back behind a crocodile that moves without look input.</summary>
[Collection("Scripted runs")]
public sealed class CameraRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("camrun");

    public void Dispose() => _run.Dispose();

    /// <summary>(time, camera yaw, crocodile yaw) for every frame.</summary>
    private List<(float T, float Cam, float Croc)> Run(params string[] extra)
    {
        var r = _run.Run("Playground", 400, ScriptedRun.Fixture("scripts", "camera-sideways"), 1, new[] { "Main Camera", "Player" }, extra,
            report: Guid.NewGuid().ToString("N") + ".json");
        var probes = r.GetProperty("probes");
        var cam = probes.GetProperty("Main Camera").GetProperty("trace").EnumerateArray().ToArray();
        var croc = probes.GetProperty("Player").GetProperty("trace").EnumerateArray().ToArray();
        return cam.Zip(croc, (c, p) => (c.GetProperty("time").GetSingle(),
            c.GetProperty("value").GetProperty("rotation")[1].GetSingle(),
            p.GetProperty("value").GetProperty("rotation")[1].GetSingle())).ToList();
    }

    private static float Gap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void Moving_without_look_input_swings_the_camera_behind_after_two_seconds_unless_turned_off()
    {
        // The stick pushed right: the crocodile turns to the camera's right and walks; nobody touches the camera.
        var on = Run();
        float start = on.First(x => x.T >= 0.4f).Cam;
        Assert.All(on.Where(x => x.T < 2.4f), x => Assert.True(Gap(x.Cam, start) < 3f, $"swung early, at {x.T:0.00} s"));
        float swung = on.Where(x => x.T <= 6f).Max(x => Gap(x.Cam, start));
        Assert.True(swung > 45f, $"the camera stayed put ({swung:0} degrees)");

        var off = Run("--pref", "CameraAutoFollow=0");
        Assert.All(off.Where(x => x.T < 6f), x => Assert.True(Gap(x.Cam, start) < 3f, $"swung with the setting off, at {x.T:0.00} s"));
    }

    [Fact]
    public void Behind_the_pause_panel_the_camera_aims_higher_so_the_crocodile_shows_below_it()
    {
        // Paused at 7.5 s and resumed at 10 s of real time: the aim rises while the panel shows, and comes back.
        var script = _run.Script("""
            {"steps":[{"at":7.5,"click":"Canvas/HUD/pause"},{"real":10.0,"click":"Canvas/pausePanel/resume"}]}
            """);
        const string offset = "Cameras/Orbit:OrbitCamera.LookAtOffset";
        var r = _run.Run("GamePlay", 900, script, 10, new[] { offset }, report: "panel.json");
        var trace = r.GetProperty("probes").GetProperty(offset).GetProperty("trace").EnumerateArray()
            .Select(t => (Real: t.GetProperty("frame").GetInt32() / 60f, Y: t.GetProperty("value")[1].GetSingle())).ToList();
        float before = trace.First(t => t.Real >= 7f).Y;
        float paused = trace.Where(t => t.Real is > 8.8f and < 9.9f).Min(t => t.Y);
        Assert.InRange(paused - before, 0.8f, 0.95f);
        Assert.InRange(trace[^1].Y - before, -0.01f, 0.01f);
    }
}
