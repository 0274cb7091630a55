/*
 * Drives a level through LevelWorld and checks which mission the stored Activity value starts,
 * when UnlockLevel rises and how a mission ends. The configure callback alters the scene before
 * the level starts, so listeners that must catch the start are added there. Started then brings
 * the level to its chosen mission, after which the tests call the Manager, the UI or the mission
 * itself and read back prefs, panels, coins, log entries and the time scale. Delayed init and
 * completion run on scaled time, which a failure sets to zero.
 */
using System.Numerics;
using Marshfang.Game.Data;
using Marshfang.Game.Missions;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Missions;

public sealed class ActivityTests
{
    /// <summary>
    /// The columns are the stored Activity (null leaves it unset), the index held by each mission
    /// in order, and the position of the mission that should start. The last row tells index from
    /// position: 1 matches positions 0 and 1, and position 0 starts.
    /// </summary>
    public static TheoryData<int?, int[], int?> Choices => new()
    {
        { null, new[] { 0, 1, 2 }, 0 },   // "Activity" absent reads 0
        { 2, new[] { 0, 1, 2 }, 2 },
        { 1, new[] { 1, 1, 0 }, 0 },      // the same index twice: the first entry wins
    };

    [Fact]
    public void PlacingThePlayerAtTheMissionsStartLeavesItAtRest()
    {
        // Before the scenery arrives there is no ground: the crocodile falls, and at a low frame rate the speed it
        // carried to its start took it through the ground there.
        using var level = LevelWorld.Create(0, configure: s =>
        {
            // Gravity is off so that the velocity stays at -25 until the placement clears it; with
            // gravity on, a later step would add speed and the exact zero below could not be
            // asserted.
            var body = s.FindPath("Player")!.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0, -25, 0);
        });
        level.Started();
        Assert.Equal(new Vector3(10, 0, 5), level.Player.Transform.Position);
        Assert.Equal(Vector3.Zero, level.Player.GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheMissionIsChosenByActivityAndStartsOnlyOnce(int? activity, int[] indices, int? expected)
    {
        using var level = LevelWorld.Create(activity, indices).Started();
        // The missions that were not chosen must be inactive too, so the loop compares every
        // position and not just the expected one.
        for (int i = 0; i < indices.Length; i++)
            Assert.True(level.Mission(i).GameObject.ActiveSelf == (i == expected), $"Mission{i}");
        int m = expected!.Value;
        Assert.Same(level.Mission(m), level.Manager.currentActivity);
        // The start points lie 10 apart along X, so mission 2 puts the player at X = 30.
        Assert.Equal(new Vector3(10 * (m + 1), 0, 5), level.Player.Transform.Position);
        Assert.Equal(1, level.Engine.Log.Entries.Count(e => e.Text == $"Mission{m} Activity Start"));
    }

    // A level index that names no mission: the highest unlocked mission starts (the lowest when none is open yet),
    // with one warning; "Activity" keeps its value (past the last mission, "next" draws an earlier one from it).
    [Theory]
    [InlineData(99, 2, 2)]
    [InlineData(-1, 1, 1)]
    [InlineData(int.MaxValue, 0, 0)]
    [InlineData(7, 5, 2)]
    public void ALevelIndexThatNamesNoMissionStartsTheHighestUnlocked(int activity, int unlocked, int expected)
    {
        // UnlockLevel is stored in configure because the fallback reads it while the level starts.
        // The result is capped at the last mission: 5 unlocked with three missions starts mission
        // 2.
        using var level = LevelWorld.Create(activity, new[] { 0, 1, 2 }, configure: s => s.Engine.Prefs.SetInt("UnlockLevel", unlocked)).Started();
        Assert.Same(level.Mission(expected), level.Manager.currentActivity);
        Assert.True(level.Mission(expected).GameObject.ActiveSelf);
        Assert.Single(level.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith($"No mission for Activity {activity}:"));
        Assert.Equal(activity, level.Engine.Prefs.GetInt("Activity"));
        Assert.Equal(1, level.Engine.Log.Entries.Count(e => e.Text == $"Mission{expected} Activity Start"));
    }

    /// <summary>
    /// UnlockLevel goes up by one when Activity equals it, as 2 and 2 give 3. With Activity below
    /// it (1 against 2) or beyond it (3 against 2) the stored value stays at 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(3, 2, 2)]
    public void UnlockRaisesTheHighestLevelOnlyWhenActivityHasReachedIt(int activity, int unlock, int expected)
    {
        using var level = LevelWorld.Create(activity, new[] { 0, 1, 2, 3 }).Started();
        level.Engine.Prefs.SetInt("UnlockLevel", unlock);
        level.Manager.NexActivityUnlock();
        Assert.Equal(expected, level.Engine.Prefs.GetInt("UnlockLevel"));
    }

    [Fact]
    public void TheStartEventWaitsForTheNextFrameAndAMissionWithoutStartLeavesThePlayer()
    {
        int raised = 0;
        using var level = LevelWorld.Create(1, configure: s =>
        {
            var mission = s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!;
            // Without a start point the player must stay at the odd position set below, which
            // differs from the (20, 0, 5) that Mission1 would otherwise give.
            mission.PlayerInitPosition = null;
            mission.OnInit.AddListener(() => raised++);
            s.FindPath("Player")!.Transform.Position = new Vector3(-3, 1, -4);
        });
        // Stepping stops on the frame that sets currentActivity. The event is still unraised there
        // and comes with the following step, so code waiting for OnInit can rely on the mission
        // being current.
        level.World.StepUntil(() => level.Manager.currentActivity != null, 60);
        Assert.Equal(0, raised);
        level.World.Step();
        Assert.Equal(1, raised);
        Assert.Equal(new Vector3(-3, 1, -4), level.Player.Transform.Position);
    }

    [Fact]
    public void AMissionSavedSwitchedOffStillStartsWhenChosen()
    {
        using var level = LevelWorld.Create(2, configure: s => s.FindPath("Missions/Mission2")!.SetActive(false)).Started();
        Assert.True(level.Mission(2).GameObject.ActiveSelf);
        Assert.Equal(ActivityState.Running, level.Mission(2).State);
    }

    [Fact]
    public void AMissionEndsOnceCompletingTwiceOrFailingAfterwardsChangesNothing()
    {
        int completed = 0, failed = 0;
        using var level = LevelWorld.Create(1, configure: s =>
        {
            var m = s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!;
            m.OnComplete.AddListener(() => completed++);
            m.OnFailed.AddListener(() => failed++);
        }).Started();
        // The first call completes the mission; the three after it try a second completion and a
        // failure by both routes, and must leave counters, prefs and panels alone.
        level.Manager.CurrentActivityComplete();
        level.UI.skipButton();
        level.Manager.CurrentActivityFailed();
        level.Mission(1).ActivityFailed();
        Assert.Equal((1, 0), (completed, failed));
        Assert.Equal(2, level.Engine.Prefs.GetInt("Activity"));
        // A failure would have set the time scale to 0, so 1 shows that the late failures were
        // ignored.
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.Equal(ActivityState.Completed, level.Mission(1).State);
        Assert.True(level.Find("Canvas/MissionCompletePanel").ActiveSelf);
        Assert.False(level.Find("Canvas/MissionFailedPanel").ActiveSelf);
        Assert.Equal("$200", level.Find("Canvas/MissionCompletePanel/Card/MissionRewardTxt").GetComponent<Marshfang.Platform.UI.Text>()!.text);
    }

    [Theory]
    [InlineData("skip twice", 1200)]
    [InlineData("slider", 1200)]
    [InlineData("fail then complete", 1100)]
    public void ACompletionBanksTheRewardOnceAndThePanelShowsTheNewTotal(string how, int coins)
    {
        using var level = LevelWorld.Create(0).Started(); // Mission0 pays 100
        var data = DataManager.Instance!;
        // Passing the difference brings the balance to 1,100 whatever was saved before, so one
        // reward of 100 gives 1,200 and a second would show as 1,300.
        data.SetCoins(1100 - data.GetCoins());
        switch (how)
        {
            case "skip twice": level.UI.skipButton(); level.UI.skipButton(); break;
            case "slider": for (int i = 0; i < 7; i++) level.UI.Health(); break;
            default: level.Manager.CurrentActivityFailed(); level.Manager.CurrentActivityComplete(); break;
        }
        Assert.Equal(coins, data.GetCoins());
        var total = level.Find("Canvas/MissionCompletePanel/Card/TotalCoinsTxt").GetComponent<Marshfang.Platform.UI.Text>()!.text;
        // After a failure the completion is refused, so the total is never written and its text
        // stays empty.
        if (how == "fail then complete") Assert.Equal("", total);
        else Assert.Equal("Total $1,200", total);
    }

    [Fact]
    public void AfterAFailurePendingSequencesWaitUntilTimeRunsAgain()
    {
        int inits = 0;
        using var level = LevelWorld.Create(0, configure: s =>
        {
            var m = s.FindPath("Missions/Mission0")!.GetComponent<Activity>()!;
            m.OnInitDelayTimer = 0.3f;
            m.OnInit.AddListener(() => inits++);
        }).Started();
        // These frames let the init from the level's own start fire after its 0.3 s delay. The
        // counter is then reset, so that only the init requested below is counted.
        level.World.Step(30);
        var mission = level.Mission(0);
        Assert.Equal(1, inits);
        inits = 0;
        // Both sequences are queued before the failure, the init due after 0.3 s and the
        // completion after 0.5 s, so the failure catches them while they are still waiting.
        mission.OnActivityInit();
        mission.ActivityComplete(0.5f);
        level.Manager.CurrentActivityFailed();
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.True(level.Find("Canvas/MissionFailedPanel").ActiveSelf);
        Assert.False(level.Input.CanControl);
        // With the time scale at 0 these frames add no game time, so neither delay can run out.
        level.World.Step(120);
        Assert.Equal(0, inits);
        level.Engine.Time.TimeScale = 1;
        level.World.Step(40);
        Assert.Equal(1, inits);
        // The delayed completion ran, but the mission had already failed.
        Assert.Equal(ActivityState.Failed, mission.State);
        Assert.False(level.Find("Canvas/MissionCompletePanel").ActiveSelf);
    }
}
