using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>
/// Scripted headless runs of the hunt: thorns and the rival's bite cost health, a bite through the HUD's action
/// button catches a sheep, and in the level a death or a countdown running out ends the mission.
/// </summary>
[Collection("Scripted runs")]
public sealed class HuntRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("hunt");

    public void Dispose() => _run.Dispose();

    private const string Health = "Player:Player.currentHealth";

    private JsonElement Run(string scene, string script, int frames, params string[] probes) => Run(scene, script, frames, 10, probes);

    private JsonElement Run(string scene, string script, int frames, int traceEvery, params string[] probes) =>
        _run.Run(scene, frames, _run.Script(script), traceEvery, probes);

    /// <summary>The first traced frame at which a condition holds, or -1.</summary>
    private static int FirstFrame(JsonElement r, string probe, Func<JsonElement, bool> when) =>
        Trace(r, probe).Where(t => when(t.Value)).Select(t => t.Frame).DefaultIfEmpty(-1).First();

    private const string FacingThorns = """
        {"steps":[{"at":0.0,"place":{"object":"Player","to":"Markers/Thorns"}},
                  {"at":0.0,"call":{"target":"CameraManager","component":"CameraManager","method":"CameraResetBack"}},
                  {"at":0.5,"axes":{"Vertical":1,"Horizontal":0}}]}
        """;

    [Fact]
    public void WalkingIntoTheThornsCostsTenAndShakesTheCamera()
    {
        // Three seconds: the chasing rival is still on its way.
        var r = Run("Playground", FacingThorns, 180, 1, Health, "CameraManager:CameraManager.ShakeCount", "HealthCanvas/BloodSprite", "Main Camera");
        var health = Trace(r, Health).Select(t => t.Value.GetInt32()).ToList();
        Assert.Equal(100, health[0]);
        Assert.Equal(90, health[^1]);
        Assert.Equal(new[] { 100, 90 }, health.Distinct());
        Assert.Equal(1, Trace(r, "CameraManager:CameraManager.ShakeCount")[^1].Value.GetInt32());
        // The view itself shakes: the camera, steady at its height before the hit, jumps by a hand's breadth after it.
        int hit = FirstFrame(r, Health, v => v.GetInt32() < 100);
        var height = Trace(r, "Main Camera").ToDictionary(t => t.Frame, t => t.Value.GetProperty("position")[1].GetSingle());
        float before = height[hit - 1];
        Assert.True(Enumerable.Range(hit - 20, 20).All(f => MathF.Abs(height[f] - before) < 0.02f), "the camera moved before the hit");
        Assert.True(Enumerable.Range(hit, 15).Max(f => MathF.Abs(height[f] - before)) > 0.1f, "no shake");
        Assert.All(Trace(r, "HealthCanvas/BloodSprite"), t => Assert.False(Active(t.Value)));
    }

    [Fact]
    public void TheRivalReachesAnIdlePlayerStopsAtItsJawsAndBitesEveryTwoSeconds()
    {
        const string script = """
            {"steps":[{"at":0.0,"place":{"object":"Player","to":"Markers/HerdApproach"}}]}
            """;
        const string rival = "Wildlife/Crocodiles/Rival";
        var r = Run("Playground", script, 600, Health, "Player", rival, rival + ":RivalJaws.Bites", rival + ":RivalJaws.InReach");
        var bites = Trace(r, rival + ":RivalJaws.Bites");
        var health = Trace(r, Health);
        // Each bite costs 15 ("Crocodile"), and bites come about two seconds apart.
        int n = bites[^1].Value.GetInt32();
        Assert.InRange(n, 3, 5);
        Assert.Equal(100 - 15 * n, health[^1].Value.GetInt32());
        var biteFrames = bites.Zip(bites.Skip(1)).Where(p => p.Second.Value.GetInt32() > p.First.Value.GetInt32()).Select(p => p.Second.Frame).ToList();
        foreach (var (a, b) in biteFrames.Zip(biteFrames.Skip(1))) Assert.InRange(b - a, 110, 130);

        // Once in reach it stands: the rival does not crawl on into the crocodile, and the crocodile is not shoved.
        int held = FirstFrame(r, rival + ":RivalJaws.InReach", v => v.GetBoolean());
        Assert.True(held > 0);
        float[] P(JsonElement v) => v.GetProperty("position").EnumerateArray().Select(x => x.GetSingle()).ToArray();
        var after = Trace(r, rival).Where(t => t.Frame >= held + 30).Select(t => P(t.Value)).ToList();
        Assert.All(after, p => Assert.True(MathF.Abs(p[0] - after[0][0]) + MathF.Abs(p[2] - after[0][2]) < 0.1f, "the rival crept on"));
        var player = Trace(r, "Player").Select(t => P(t.Value)).ToList();
        Assert.All(player, p => Assert.True(MathF.Abs(p[0] - player[0][0]) + MathF.Abs(p[2] - player[0][2]) < 0.1f, "the crocodile was shoved"));
        // Its pivot stays more than a body's half-length from the crocodile's.
        float dx = after[^1][0] - player[^1][0], dz = after[^1][2] - player[^1][2];
        Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.9f);
    }

    [Fact]
    public void ABiteThroughTheActionButtonCatchesTheSheepAndCountsOnTheSlider()
    {
        const string script = """
            {"steps":[{"at":0.0,"place":{"object":"Player","to":"Markers/Prey"}},
                      {"at":0.0,"call":{"target":"CameraManager","component":"CameraManager","method":"CameraResetBack"}},
                      {"at":0.3,"axes":{"Vertical":1,"Horizontal":0}},
                      {"at":1.3,"axes":{"Vertical":0}},
                      {"at":2.0,"click":"Canvas/HUD/ActionButton"}]}
            """;
        const string button = "Canvas/HUD/ActionButton", sheep = "Wildlife/Catch/BiteSheep", jaws = "Player/Mouth/Catch/Sheep";
        const string slider = "Canvas/HUD/healthSlider:Slider.value";
        var r = Run("Playground", script, 360, button, sheep, jaws, "Player/Mouth/Catch/Blood", "HealthCanvas/BloodCamera", slider);

        int shown = FirstFrame(r, button, Active);
        Assert.InRange(shown, 20, 115); // walking into the sheep's bite zone shows the button
        int caught = FirstFrame(r, sheep, v => !Active(v));
        Assert.InRange(caught, 121, 135); // the click at 2 s
        Assert.False(Active(Trace(r, button).First(t => t.Frame >= caught).Value)); // one press, then hidden
        foreach (var prop in new[] { jaws, "Player/Mouth/Catch/Blood", "HealthCanvas/BloodCamera" })
        {
            Assert.True(Active(Trace(r, prop).First(t => t.Frame >= caught).Value), prop);
            Assert.False(Active(Trace(r, prop)[^1].Value), prop + " still shown");
        }
        // Three seconds after the bite the prey and the blood go and the catch counts a quarter.
        int counted = FirstFrame(r, slider, v => v.GetSingle() > 0);
        Assert.InRange(counted - caught, 170, 195);
        Assert.Equal(0.25f, Trace(r, slider)[^1].Value.GetSingle(), 3);
    }

    [Fact]
    public void InTheLevelADeathShowsTheFailedPanelThreeSecondsLaterWithTimeStopped()
    {
        const string script = """{"steps":[{"at":1.0,"call":{"target":"Player","component":"Player","method":"TakeDamage","arg":100}}]}""";
        var r = Run("GamePlay", script, 360, Health, "Canvas/MissionFailedPanel", "Player/DeathCam", "HealthCanvas/DeadImage");
        int died = FirstFrame(r, Health, v => v.GetInt32() <= 0);
        int failed = FirstFrame(r, "Canvas/MissionFailedPanel", Active);
        Assert.InRange(died, 55, 75);
        Assert.InRange(failed - died, 175, 195);
        Assert.True(Active(Trace(r, "Player/DeathCam").First(t => t.Frame >= died).Value));
        Assert.True(Active(Trace(r, "HealthCanvas/DeadImage").First(t => t.Frame >= died).Value));
        Assert.False(Active(Trace(r, "HealthCanvas/DeadImage")[^1].Value));
        Assert.Equal(0f, r.GetProperty("time_scale").GetSingle());
    }

    [Fact]
    public void InTheLevelAFiveSecondCountdownRunsOnTheHudAndOpensTheLevelFailedPanel()
    {
        const string script = """{"steps":[{"at":1.0,"call":{"target":"Mymanager","component":"Mymanager","method":"starttimer","arg":5}}]}""";
        const string text = "Canvas/HUD/timetext:Text.text";
        var r = Run("GamePlay", script, 420, text, "Canvas/levelfailpanel");
        // From the call on (the level's first mission runs its own, longer countdown before it).
        var shown = Trace(r, text).Where(t => t.Frame > 60).Select(t => t.Value.GetString()).Where(s => s != "").Distinct().ToList();
        Assert.Equal(new[] { "00:04", "00:03", "00:02", "00:01", "00:00" }, shown);
        int open = FirstFrame(r, "Canvas/levelfailpanel", Active);
        Assert.InRange(open, 355, 375); // 1 s + 5 s
        Assert.Equal(0f, r.GetProperty("time_scale").GetSingle());
    }
}
