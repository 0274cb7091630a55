using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>
/// Each mission of the level played headless from its scripted input (fixtures/missions): one run that completes
/// it through the game's own controls (axes, presses and clicks on the HUD's action button) and one that fails it.
/// A failure that takes long to come (a countdown running out, a slow death) is played at a coarser frame time of
/// 1/25 s, so the run stays a few thousand frames; coarser still, the crocodile's body sinks into the ground.
/// </summary>
[Collection("Scripted runs")]
public sealed class MissionRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("missions");

    public void Dispose() => _run.Dispose();

    public enum Outcome { Complete, TimeUp, Failed }

    private const string CompletePanel = "Canvas/MissionCompletePanel";
    private const string Reward = "Canvas/MissionCompletePanel/Card/MissionRewardTxt:Text.text";
    private const string Music = "MusicManager:AudioSource.clip";
    private const string Instruction = "Canvas/instpanel/insttext:Text.text";

    /// <summary>Fox Wood: the last catch plays in slow motion.</summary>
    private const int SlowMotionMission = 4;

    // mission, script, frames, frame time, outcome, reward
    public static TheoryData<int, string, int, double, Outcome, int> Runs => new()
    {
        { 0, "mission0-fail", 12200, 0.04, Outcome.TimeUp, 100 },
        { 3, "mission3-fail", 5300, 0.04, Outcome.TimeUp, 250 },
        { 4, "mission4-fail", 7800, 0.04, Outcome.TimeUp, 300 },
        // Into the deep water to set the herd off, then back up onto the far bank in its sight: it shies and time runs out.
        { 1, "mission1-fail", 9800, 1 / 60.0, Outcome.TimeUp, 150 },
        // The Ford as an expert plays it: round by the west bank into the deep water off the ford's north edge, a dive
        // facing the ford, and lying still while the herd wades past in a file, a lunge at each cow as it comes by,
        // rolls till it gives in, and under again while the water is deep enough.
        { 1, "mission1-complete", 6300, 1 / 60.0, Outcome.Complete, 150 },
        // The fisherman heard out, then walked straight up to: he sees the crocodile and catches it.
        { 2, "mission2-fail", 2300, 1 / 60.0, Outcome.Failed, 200 },
        // Across the rhino's ground and back, in its sight: its charges kill.
        { 5, "mission5-fail", 3900, 1 / 60.0, Outcome.Failed, 350 },
        // A run along the wood's open edge past the hunter's round: he sees and shoots.
        { 6, "mission6-fail", 2200, 1 / 60.0, Outcome.Failed, 400 },
        // First Bite as an expert plays it: the three watchful rabbits stalked one by one (walk to 28 m, sneak,
        // creep in bursts and freeze while they graze heads down, ready to lunge from the last bursts on, from about
        // 3.4 m), then the two grazing heads down, walked up to and bitten as they come in reach.
        { 0, "mission0-complete", 15500, 1 / 60.0, Outcome.Complete, 100 },
        // The snares as an expert plays them: wait at the wood's edge until the hunter turns back east (walking the
        // path at once meets him face on), go round north of the snares out of his view, wait behind the stag while
        // he walks west again, then come down to it from behind his back and bite it free.
        { 6, "mission6-complete", 5300, 1 / 60.0, Outcome.Complete, 400 },
        // Fisher's Landing as an expert plays it: the fisherman heard out, then round the back of the huts while he
        // walks away, a sneak from behind the huts to the first sheep as he walks the far leg, a run through the broken
        // fence onto the second as it hops away, and on to the lake before he comes up.
        { 2, "mission2-complete", 4500, 1 / 60.0, Outcome.Complete, 200 },
        // Lotus Lake as an expert swims it: along the shore out of the goats' sight, into the water far off, then
        // under the surface up each island's beach to the goat grazing at its top, a lunge from the water, and round
        // the island to the beach on its far side, where the hump of the island hid the first catch.
        { 3, "mission3-complete", 8700, 1 / 60.0, Outcome.Complete, 250 },
        // Fox Wood as an expert plays it: each fox's spot come at from behind, away from its den, so the fox bolts to
        // the den ahead and lies down at its mouth; a pause while it settles, a sneak round to a clear line 6.5 m off,
        // a rest, then a creep in short bursts, frozen between them (a fox hears more than it sees), to the lunge.
        { 4, "mission4-complete", 14600, 1 / 60.0, Outcome.Complete, 300 },
        // Big Game as an expert plays it: wide round the west edge, out of the rhino's sight, to the zebras grazing
        // south-west of the water hole, each stalked from behind (they graze facing the water), lunged at from 3 m and
        // rolled till it gives in; then the long way south of the rhino's ground to the stag, and round by the east
        // to the two zebras east of the water hole, again from behind.
        { 5, "mission5-complete", 11100, 1 / 60.0, Outcome.Complete, 350 },
        { 7, "mission7-fail", 900, 0.04, Outcome.Failed, 500 },
        // The fight won by reading the rival: lying under the surface while a lunge passes over and biting in the
        // opening; surfacing to breathe while it reels; dodging the plunge from below that follows (its wind-up sinks
        // it and lasts longer), turning on it and biting again; and, once its mate joins, keeping under or dodging both.
        { 7, "mission7-complete", 3900, 1 / 60.0, Outcome.Complete, 500 },
        // Standing still and tapping ACTION every 0.3 s loses the fight: the rival's lunges land, guarded bites do little.
        { 7, "mission7-tapping", 2600, 1 / 60.0, Outcome.Failed, 500 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheMissionEndsAsItsScriptPlaysIt(int mission, string script, int frames, double dt, Outcome outcome, int cash)
    {
        string state = $"Missions/Mission{mission}:Activity.State";
        var r = Run(mission, script, frames, dt, CompletePanel, "Canvas/MissionFailedPanel", "Canvas/levelfailpanel", Reward, Music, Instruction, state);
        // Every mission opens with an instruction.
        Assert.Contains(Values(r, Instruction), v => v.GetString() is { Length: > 0 });
        bool complete = Active(Final(r, CompletePanel));
        Assert.Equal(outcome == Outcome.Complete, complete);
        Assert.Equal(outcome == Outcome.TimeUp, Active(Final(r, "Canvas/levelfailpanel")));
        Assert.Equal(outcome == Outcome.Failed, Active(Final(r, "Canvas/MissionFailedPanel")));
        // Time running out is a failure like any other: the mission ends failed and the failure is reported, once.
        Assert.Equal(complete ? "Completed" : "Failed", Final(r, state).GetString());
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Single(log, l => l == $"Mission{mission} Skip");
        if (complete)
        {
            Assert.Equal("$" + cash, Final(r, Reward).GetString());
            // The music turns tense during the hunt; the mission advances and opens the next level.
            Assert.Contains(Values(r, Music), v => v.GetString()!.StartsWith("ChaseLoop"));
            Assert.Equal((mission + 1, mission + 1), (PrefOrZero(r, "Activity"), PrefOrZero(r, "UnlockLevel")));
            // Nothing pauses these runs: only a slow-motion catch lets game time fall behind real time, and the
            // reward brings normal speed back.
            double behind = r.GetProperty("unscaled_time").GetDouble() - r.GetProperty("time").GetDouble();
            if (mission == SlowMotionMission) Assert.True(behind > 4, $"{behind} s of slow motion");
            else Assert.True(behind < 0.1, $"{behind} s behind");
            Assert.Equal(1f, r.GetProperty("time_scale").GetSingle());
        }
        else
        {
            Assert.Equal((mission, mission), (PrefOrZero(r, "Activity"), PrefOrZero(r, "UnlockLevel")));
            Assert.Equal(0f, r.GetProperty("time_scale").GetSingle());
        }
    }

    /// <summary>
    /// What a careless player does: (forward) hold forward and run while tapping ACTION every 0.3 s; (still) stand
    /// and tap ACTION every 0.3 s. Four minutes of either wins no mission.
    /// </summary>
    public static TheoryData<int, string> NaiveRuns()
    {
        var runs = new TheoryData<int, string>();
        for (int m = 0; m <= 7; m++) { runs.Add(m, "naive-forward"); runs.Add(m, "naive-still"); }
        return runs;
    }

    [Theory]
    [MemberData(nameof(NaiveRuns))]
    public void HoldingForwardOrStandingStillAndTappingActionWinsNoMission(int mission, string script) => NaiveLoses(mission, script);

    private void NaiveLoses(int mission, string script)
    {
        string state = $"Missions/Mission{mission}:Activity.State";
        var r = Run(mission, script, 6000, 0.04, state);
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.DoesNotContain($"Mission{mission} Activity Completed", log);
        Assert.NotEqual("Completed", Final(r, state).GetString());
    }

    [Fact]
    public void FromTheFirstSceneWithFreshDataMissionsZeroAndOneThroughTheMenuOpenLevelTwo()
    {
        // Splash, the menu's play, level 0 in the level selection, its script, next, then mission 1's script: the
        // same scripts as above, shifted to when each mission starts in this run.
        var r = _run.Run(null, 22500, Fixture("missions", "menu-missions0-1"), 60, new[] { Reward }, report: "menu.json", data: "fresh");
        var log = r.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(new[] { "Mission0 Activity Completed", "Mission1 Activity Completed" }, log.Where(l => l!.EndsWith("Activity Completed")));
        Assert.Equal("$150", Final(r, Reward).GetString());
        Assert.Equal((2, 2), (PrefOrZero(r, "Activity"), PrefOrZero(r, "UnlockLevel")));
    }

    private JsonElement Run(int mission, string script, int frames, double dt, params string[] probes) =>
        _run.Run("GamePlay", frames, Fixture("missions", script), 30, probes, new[] {
            "--fixed-dt", dt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--pref", $"Activity={mission}", "--pref", $"UnlockLevel={mission}" });
}
