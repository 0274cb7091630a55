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
    public void A_pad_alone_goes_from_the_splash_through_the_menu_and_the_level_selection_to_a_won_last_mission_and_the_ending()
    {
        // A player who has opened the last mission: A past the splash, A and A on Play, the first card focused,
        // the d-pad to the last one, then the fight (RB dives under the lunges, a press of the left stick leaning to a
        // side dodges the plunges from below, the stick turns onto the rival and B bites in each opening) and A on
        // the reward panel's next.
        const string state = "Missions/Mission7:Activity.State";
        var r = _run.Run(null, 4900, Fixture("missions", "pad-splash-to-mission7"), 60, new[] { state }, new[] { "--pref", "UnlockLevel=7" });
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Contains("Mission7 Activity Completed", log);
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

    [Theory]
    [InlineData(true, "The left stick moves, X runs, A jumps, LB sneaks.")]
    [InlineData(false, "W A S D moves, Shift runs, Space jumps, C sneaks.")]
    public void The_first_missions_instruction_names_the_buttons_of_the_device_last_used(bool pad, string expected)
    {
        const string text = "Canvas/instpanel/insttext:Text.text";
        var script = pad ? """{"steps":[{"real": 0.0, "pad": {"press": ["LS"]}}]}""" : """{"steps":[]}""";
        var r = _run.Run("GamePlay", 120, _run.Script(script), 60, new[] { text }, new[] { "--pref", "Activity=0" });
        var shown = Final(r, text).GetString()!;
        Assert.StartsWith("Welcome to the Mud Flats. ", shown);
        Assert.Contains(expected, shown);
    }
}
