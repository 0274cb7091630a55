using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>The game worked with a gamepad alone, through the script's "pad" steps (the same mapping as a real pad).</summary>
[Collection("Scripted runs")]
public sealed class PadRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("pad");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_pad_alone_goes_from_the_splash_through_the_settings_the_Den_and_the_level_selection_to_a_won_last_mission_and_the_ending()
    {
        // A player who has opened the last mission: A past the splash; the d-pad and A into the settings and their
        // pad page, where Dive is given RT; B back to the menu, into the Den to pick a skin and out again; then A on
        // Play, the first card focused, the d-pad to the last one, the fight (RT dives under the lunges, a press of the
        // left stick leaning to a side dodges the plunges from below, B bites in each opening, and each bite that lands
        // shakes the pad) and A on the reward panel's next.
        const string state = "Missions/Mission7:Activity.State";
        const string info = "Canvas/Info:Text.text";
        var r = _run.Run(null, 6000, Fixture("missions", "pad-splash-to-mission7"), 60, new[] { state, info }, new[] { "--pref", "UnlockLevel=7" });
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(8, r.GetProperty("prefs").GetProperty("PadDive").GetInt32());   // RT
        Assert.Contains(Trace(r, info), e => e.Value.ValueKind == JsonValueKind.String && e.Value.GetString() == "Warm bronze scales of the great river.");
        Assert.Contains("Mission7 Activity Completed", log);
        Assert.Contains(log, l => l!.StartsWith("Rumble 0.45 for 0.12 s", StringComparison.Ordinal));
        Assert.Equal("Ending", r.GetProperty("scene").GetString());
    }

    [Fact]
    public void The_pad_stick_walks_the_crocodile_and_a_held_run_button_runs_only_while_held_with_hold_to_run()
    {
        // Hold to run: X held for two seconds, then released; the crocodile walks on.
        const string script = """
            {"steps":[{"at": 0.5, "pad": {"left": [0, 1], "hold": ["X"]}},
                      {"at": 2.5, "pad": {"release": ["X"]}},
                      {"at": 4.5, "pad": {"left": [0, 0]}}]}
            """;
        const string run = "Player:ControllerInputManager.m_Run";
        var r = _run.Run("Playground", 300, _run.Script(script), 6, new[] { run, "Player" }, new[] { "--pref", "HoldToRun=1" });
        var trace = Trace(r, run);
        bool RunningAt(double t) => trace.Last(e => e.Frame <= t * 60).Value.GetBoolean();
        Assert.True(RunningAt(2.0));
        Assert.False(RunningAt(3.5));
        var start = Values(r, "Player")[0].GetProperty("position");
        var end = Final(r, "Player").GetProperty("position");
        Assert.True(Math.Abs(end[2].GetSingle() - start[2].GetSingle()) + Math.Abs(end[0].GetSingle() - start[0].GetSingle()) > 4f, "the stick did not move the crocodile");
    }

    [Fact]
    public void The_first_missions_instruction_names_the_buttons_of_the_device_last_used_switching_both_ways_and_follows_the_bindings()
    {
        const string text = "Canvas/instpanel/insttext:Text.text";
        // Keys first (Run rebound to R), then the pad (Run on RT), then a key again.
        const string script = """
            {"steps":[{"real": 2.0, "pad": {"press": ["LS"]}}, {"real": 3.0, "press": ["Jump"]}]}
            """;
        var r = _run.Run("GamePlay", 240, _run.Script(script), 10, new[] { text },
            new[] { "--pref", "Activity=0", "--pref", "KeyRun=82", "--pref", "PadRun=8" });
        string At(double t) => Trace(r, text).Last(e => e.Frame <= t * 60).Value.GetString()!;
        Assert.StartsWith("Welcome to the Mud Flats. ", At(1.5));
        Assert.Contains("Move with W A S D, run with R, jump with Space, sneak with C.", At(1.5));
        Assert.Contains("Move with the left stick, run with RT, jump with A, sneak with LB.", At(2.5));
        Assert.Contains("Move with W A S D, run with R", At(3.9));
    }
}
