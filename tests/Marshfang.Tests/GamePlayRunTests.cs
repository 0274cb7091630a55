using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>
/// Scripted headless runs of the level: a mission chosen by "Activity", completed, failed, paused, and left through
/// the HUD's buttons, clicked the way the mouse clicks them. The level's opening fade swallows the pointer for its
/// first two seconds, and a mission's opening camera shot holds the HUD until about 6.5 s, so clicks on the HUD's
/// own buttons come after that.
/// </summary>
[Collection("Scripted runs")]
public sealed class GamePlayRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("level");

    public void Dispose() => _run.Dispose();

    private const string RewardText = "Canvas/MissionCompletePanel/Card/MissionRewardTxt:Text.text";

    private static readonly string[] Missions = Enumerable.Range(0, 8).Select(i => $"Missions/Mission{i}").ToArray();

    private JsonElement Run(string script, int frames, int activity = 2, params string[] probes) =>
        _run.Run("GamePlay", frames, _run.Script(script), 30, Missions.Concat(probes), new[] { "--pref", $"Activity={activity}" });

    [Fact]
    public void The_loading_overlay_stays_up_over_the_sceneries_first_frames()
    {
        var r = _run.Run("GamePlay", 40, null, 1, new[] { "Canvas/Loading", "Terrain" }, new[] { "--pref", "Activity=0" });
        var overlay = Trace(r, "Canvas/Loading").ToDictionary(t => t.Frame, t => Active(t.Value));
        // The first frame the scenery is there, and the next two (its starts, its colliders joining in), are covered.
        int arrived = Trace(r, "Terrain").First().Frame;
        Assert.True(arrived > 2, $"the scenery arrived at frame {arrived}");
        foreach (int f in new[] { arrived - 1, arrived, arrived + 1, arrived + 2 }) Assert.True(overlay[f], $"overlay down at frame {f}");
        Assert.False(overlay[arrived + 4]);
    }

    private static float[] Position(JsonElement report, string path) =>
        Final(report, path).GetProperty("position").EnumerateArray().Select(x => x.GetSingle()).ToArray();

    private static void OnlyMissionActive(JsonElement report, int mission)
    {
        for (int i = 0; i < Missions.Length; i++) Assert.True(Active(report, Missions[i]) == (i == mission), $"Mission{i} active: {!(i == mission)}");
    }

    private static void StandsAt(JsonElement report, string start)
    {
        var p = Position(report, "Player");
        var s = Position(report, start);
        float flat = MathF.Sqrt((p[0] - s[0]) * (p[0] - s[0]) + (p[2] - s[2]) * (p[2] - s[2]));
        Assert.True(flat < 0.3f, $"player at ({p[0]}, {p[2]}), start at ({s[0]}, {s[2]})");
        // On the ground at the start: a start marked a little inside a hill (Mission3's, by half a metre) stands on top.
        Assert.InRange(p[1] - s[1], -0.5f, 0.6f);
    }

    [Fact]
    public void TheChosenMissionAloneRunsWithThePlayerAtItsStartOnTheScenery()
    {
        var r = Run("""{"steps":[]}""", 90, 2, "Player", "Missions/Mission2/Start", "Canvas/instpanel", "Canvas/instpanel/insttext:Text.text",
            "Fading/Fader:CanvasGroup.alpha");
        OnlyMissionActive(r, 2);
        StandsAt(r, "Missions/Mission2/Start");
        Assert.Equal("GamePlay", r.GetProperty("scene").GetString());
        Assert.Equal(new[] { "GamePlay", "Swamp" }, r.GetProperty("scenes").EnumerateArray().Select(x => x.GetString()));
        // The mission's start event shows its instruction.
        Assert.True(Active(r, "Canvas/instpanel"));
        Assert.Contains("Fisher's Landing", Final(r, "Canvas/instpanel/insttext:Text.text").GetString());
        // The picture stays covered while the scenery arrives and for a second after, then uncovers.
        var cover = r.GetProperty("probes").GetProperty("Fading/Fader:CanvasGroup.alpha").GetProperty("trace").EnumerateArray()
            .Select(t => (Frame: t.GetProperty("frame").GetInt32(), Alpha: t.GetProperty("value").GetSingle())).ToArray();
        Assert.All(cover.Where(c => c.Frame <= 60), c => Assert.Equal(1f, c.Alpha));
        Assert.InRange(cover[^1].Alpha, 0.5f, 0.9f);
    }

    [Fact]
    public void CompletingShowsTheRewardTakesControlAndNextPlaysTheFollowingMission()
    {
        var r = Run("""
            {"steps":[{"at":3.0,"call":{"target":"ActivityManager","component":"ActivityManager","method":"CurrentActivityComplete"}},
                      {"at":3.5,"call":{"target":"ActivityManager","component":"ActivityManager","method":"CurrentActivityComplete"}},
                      {"at":4.0,"click":"Canvas/MissionCompletePanel/next"}]}
            """, 900, 2, "Player", "Missions/Mission3/Start", "Canvas/MissionCompletePanel", RewardText, "Player:ControllerInputManager.CanControl");
        var panel = r.GetProperty("probes").GetProperty("Canvas/MissionCompletePanel").GetProperty("trace").EnumerateArray().ToArray();
        var reward = r.GetProperty("probes").GetProperty(RewardText).GetProperty("trace").EnumerateArray().ToArray();
        var control = r.GetProperty("probes").GetProperty("Player:ControllerInputManager.CanControl").GetProperty("trace").EnumerateArray().ToArray();
        // At 3.5 s (frame 210, between the completion and the click) the old level shows the reward.
        int i = Array.FindIndex(panel, t => t.GetProperty("frame").GetInt32() == 210);
        Assert.True(panel[i].GetProperty("value").GetProperty("active").GetBoolean());
        Assert.Equal("$200", reward[i].GetProperty("value").GetString());
        Assert.False(control[i].GetProperty("value").GetBoolean());
        Assert.True(control[0].GetProperty("value").GetBoolean() || control[1].GetProperty("value").GetBoolean());

        // The second completion changed nothing: "Activity" advanced once, the reward was saved once, and next
        // loaded Mission3 afresh.
        Assert.Equal(3, PrefOrZero(r, "Activity"));
        var save = Marshfang.Game.Data.SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(_run.DataDir, "Quillmote.Data")));
        Assert.Equal(200, save.m_PlayerData!.PlayerCoins);
        Assert.Equal(1, r.GetProperty("log").EnumerateArray().Count(l => l.GetProperty("text").GetString() == "Mission2 Activity Completed"));
        OnlyMissionActive(r, 3);
        StandsAt(r, "Missions/Mission3/Start");
        Assert.False(Active(r, "Canvas/MissionCompletePanel"));
        // Control is back once the new mission's opening camera shot is over.
        Assert.True(Final(r, "Player:ControllerInputManager.CanControl").GetBoolean());
        Assert.Equal(1.0, r.GetProperty("time_scale").GetDouble());
    }

    [Fact]
    public void PauseStopsGameTimeWhileRealTimeGoesOnAndResumeRestartsIt()
    {
        // Before the pause the resume button is hidden, and while paused the skip button is covered: both do nothing.
        var r = Run("""
            {"steps":[{"at":7.2,"click":"Canvas/pausePanel/resume"},
                      {"at":7.5,"click":"Canvas/HUD/pause"},
                      {"real":9.0,"click":"Canvas/HUD/skipButton"},
                      {"real":10.0,"click":"Canvas/pausePanel/resume"}]}
            """, 720, 2, "Canvas/pausePanel");
        Assert.Contains(r.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString()!.Contains("'Canvas/pausePanel/resume' is not shown"));
        Assert.Equal(2, PrefOrZero(r, "Activity"));
        double time = r.GetProperty("time").GetDouble(), real = r.GetProperty("unscaled_time").GetDouble();
        // Paused from the frame after 7.5 s (the release) until the frame after 10 s real: about 2.5 s lost.
        Assert.InRange(real - time, 2.4, 2.6);
        Assert.Equal(1.0, r.GetProperty("time_scale").GetDouble());
        var pause = r.GetProperty("probes").GetProperty("Canvas/pausePanel").GetProperty("trace").EnumerateArray()
            .Where(t => t.GetProperty("value").GetProperty("active").GetBoolean()).Select(t => t.GetProperty("frame").GetInt32()).ToArray();
        Assert.Contains(510, pause);
        Assert.DoesNotContain(630, pause);
    }

    [Fact]
    public void AFailureStopsTimeAndRestartReplaysTheMissionTheLevelBeganWith()
    {
        var r = Run("""
            {"steps":[{"at":3.0,"call":{"target":"ActivityManager","component":"ActivityManager","method":"CurrentActivityFailed"}},
                      {"real":3.5,"call":{"target":"ActivityManager","component":"ActivityManager","method":"CurrentActivityComplete"}},
                      {"real":4.0,"click":"Canvas/MissionFailedPanel/Restart"}]}
            """, 330, 5, "Player", "Missions/Mission5/Start", "Canvas/MissionFailedPanel");
        var trace = r.GetProperty("probes").GetProperty("Canvas/MissionFailedPanel").GetProperty("trace").EnumerateArray().ToArray();
        Assert.Contains(trace, t => t.GetProperty("frame").GetInt32() == 210 && t.GetProperty("value").GetProperty("active").GetBoolean());
        // Game time stood still from the failure (3 s) until the restart began loading (4 s real).
        Assert.InRange(r.GetProperty("unscaled_time").GetDouble() - r.GetProperty("time").GetDouble(), 0.95, 1.05);
        // A completion after the failure does not count: "Activity" stays and the same mission plays again.
        Assert.Equal(5, PrefOrZero(r, "Activity"));
        OnlyMissionActive(r, 5);
        StandsAt(r, "Missions/Mission5/Start");
        Assert.False(Active(r, "Canvas/MissionFailedPanel"));
        Assert.Equal(1.0, r.GetProperty("time_scale").GetDouble());
    }

    [Fact]
    public void RestartAfterACompletionReplaysTheMissionThatWasRunning()
    {
        var r = Run("""
            {"steps":[{"at":2.5,"call":{"target":"ActivityManager","component":"ActivityManager","method":"CurrentActivityComplete"}},
                      {"at":3.0,"call":{"target":"Canvas","component":"UIManager","method":"Restart"}}]}
            """, 300, 6);
        Assert.Equal(6, PrefOrZero(r, "Activity"));
        OnlyMissionActive(r, 6);
    }

    [Fact]
    public void MenuFromThePausePanelLeavesTheLevelForTheMenuAtNormalSpeed()
    {
        var r = Run("""
            {"steps":[{"at":7.5,"click":"Canvas/HUD/pause"},
                      {"real":8.5,"click":"Canvas/pausePanel/gotomenu"}]}
            """, 600, 1);
        Assert.Equal("Menu", r.GetProperty("scene").GetString());
        Assert.Equal(new[] { "Menu" }, r.GetProperty("scenes").EnumerateArray().Select(x => x.GetString()));
        Assert.Equal(1.0, r.GetProperty("time_scale").GetDouble());
        Assert.Equal(1, PrefOrZero(r, "Activity"));
    }

    [Fact]
    public void TheSwampOnItsOwnBringsItsOwnCrocodileHubAndCameras()
    {
        var r = _run.Run("Swamp", 30, null, null, new[] { "Player", "GameManager", "CameraManager", "Markers/Shore" }, report: "swamp.json");
        foreach (var p in new[] { "Player", "GameManager", "CameraManager", "Markers/Shore" })
            Assert.True(Active(r, p), p);
        Assert.Equal(new[] { "Swamp" }, r.GetProperty("scenes").EnumerateArray().Select(x => x.GetString()));
    }
}
