/*
 * Checks how a mission's stars are earned, shown and saved. A test builds a level whose first
 * mission has star goals, plays it by stepping the world, then ends the activity through the
 * manager and reads the result from the mission, the completion panel and the progress record.
 * Finishing gives one star and each goal met adds one. The worlds of one test share its temporary
 * folder, so a later run sees what an earlier one saved there.
 */
using Marshfang.Game.Creature;
using Marshfang.Game.Data;
using Marshfang.Game.Hud;
using Marshfang.Game.Missions;
using Marshfang.Platform.Content;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Missions;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters here
/// because Player.Instance is static.
/// </summary>
[Collection("Game")]
public sealed class StarTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row starts with
    /// an empty folder and no earlier record.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("marshfang-stars-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Mission 1 of a small level, with a crocodile's health and two star goals: health 50+ and under 0:20.</summary>
    private LevelWorld Level() => LevelWorld.Create(1, dataDirectory: _dir, configure: s =>
    {
        s.FindPath("Player")!.AddComponent<Player>();
        s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!.Goals = new()
        {
            new StarGoal { Kind = StarGoalKind.Health, Value = 50 },
            new StarGoal { Kind = StarGoalKind.Time, Value = 20 },
        };
    }).Started();

    /// <summary>
    /// The star objects are numbered from 1, so the array's index 0 is Star1; the colours are read
    /// from the panel itself rather than worked out from the star count.
    /// </summary>
    private static Color[] Discs(LevelWorld level) =>
        Enumerable.Range(1, 3).Select(i => level.Find($"Canvas/MissionCompletePanel/Card/Stars/Star{i}").GetComponent<Image>()!.color).ToArray();

    // damage taken, seconds played, stars
    [Theory]
    [InlineData(0, 5, 3)]
    [InlineData(50, 5, 3)]     // exactly 50 health left still counts
    [InlineData(60, 5, 2)]
    [InlineData(0, 30, 2)]
    [InlineData(60, 30, 1)]    // finished: one star however it went
    public void A_finished_mission_earns_a_star_and_one_more_for_each_goal_met(int damage, float seconds, int stars)
    {
        using var level = Level();
        // Damage comes before the time is stepped and the activity completed, since the goals are
        // judged on the state at completion.
        if (damage > 0) Player.Instance!.TakeDamage(damage);
        level.World.StepSeconds(seconds);
        level.Manager.CurrentActivityComplete();

        Assert.Equal(stars, level.Mission(1).Stars);
        // For two stars the expected colours are gold, gold, off: the discs fill from Star1
        // upwards, whichever goals were met.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars ? HudCanvas.Gold : HudCanvas.StarOff), Discs(level));
        var line = level.Find("Canvas/MissionCompletePanel/Card/StarGoalsTxt").GetComponent<Text>()!.text;
        Assert.Contains("Health 50+  " + (damage <= 50 ? "yes" : "no"), line);
        Assert.Contains("Under 0:20  " + (seconds <= 20 ? "yes" : "no"), line);
        var record = MissionProgress.Load(MissionProgress.PathIn(_dir), _ => { }).Of(1);
        Assert.Equal(stars, record!.Value.Stars);
        // The recorded time may run up to a second over the stepped time, but it must not fall
        // short of it.
        Assert.InRange(record.Value.BestTime, seconds, seconds + 1);
    }

    [Fact]
    public void A_later_poorer_run_keeps_the_best_stars_and_time_and_a_failure_records_nothing()
    {
        // Each world is disposed before the next is created, so what carries over between the runs
        // goes through the saved record in the folder.
        using (var first = Level())
        {
            first.World.StepSeconds(4);
            first.Manager.CurrentActivityComplete();
        }
        using (var failed = Level())
        {
            // The failed run is shorter than the 4-second one, so a wrongly saved failure would
            // show as a best time near 2.
            failed.World.StepSeconds(2);
            failed.Manager.CurrentActivityFailed();
        }
        using (var second = Level())
        {
            // Damage of 80 misses the 50-health goal and 40 seconds misses the 20-second one,
            // which leaves the single star for finishing.
            Player.Instance!.TakeDamage(80);
            second.World.StepSeconds(40);
            second.Manager.CurrentActivityComplete();
            Assert.Equal(1, second.Mission(1).Stars);
        }
        var record = MissionProgress.Load(MissionProgress.PathIn(_dir), _ => { }).Of(1)!.Value;
        Assert.Equal(3, record.Stars);
        Assert.InRange(record.BestTime, 4, 5);
    }

    [Fact]
    public void The_instruction_names_the_goals_and_a_watcher_spotting_the_crocodile_takes_the_unseen_star()
    {
        using var level = LevelWorld.Create(1, dataDirectory: _dir, configure: s =>
            s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!.Goals = new()
            {
                new StarGoal { Kind = StarGoalKind.Unseen },
                new StarGoal { Kind = StarGoalKind.Time, Value = 150 },
            }).Started();
        var mission = level.Mission(1);
        mission.Instruct("Catch the cows.");
        Assert.Equal("Catch the cows. Stars: never seen and under 2:30.", level.UI.insttext!.text);
        // Being spotted twice costs no more than once: one star for finishing plus one for the
        // time goal makes 2.
        mission.Spotted();
        mission.Spotted();
        level.Manager.CurrentActivityComplete();
        Assert.True(mission.Seen);
        Assert.Equal(2, mission.Stars);
    }

    [Fact]
    public void An_alarm_after_the_sightings_close_keeps_the_unseen_star()
    {
        // Fisher's Landing: the raid sets the fisherman on the crocodile by what he heard; that chase is no sighting.
        using var level = LevelWorld.Create(1, dataDirectory: _dir, configure: s =>
            s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!.Goals = new() { new StarGoal { Kind = StarGoalKind.Unseen } }).Started();
        var mission = level.Mission(1);
        // Sightings must be closed before the call to Spotted, because a sighting that comes first
        // would cost the star.
        mission.CloseSightings();
        mission.Spotted();
        level.Manager.CurrentActivityComplete();
        Assert.False(mission.Seen);
        Assert.Equal(2, mission.Stars);
    }
}
