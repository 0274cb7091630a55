/*
 * Checks how the level's loader adds the scenery scene beside the level and how the mission start
 * waits for it. The tests hook listeners to the loader and the missions through configure, before
 * the creation calls, and then step frames by hand where they need to see the time before the
 * scenery arrives. A failed load must leave the level alone with no mission running, and a
 * repeated request must add nothing.
 */
using Marshfang.Game.Missions;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Missions;

public sealed class SceneryLoadTests
{
    [Fact]
    public void TheMissionStartsOnlyOnceTheSceneryHasArrivedAtNormalSpeed()
    {
        var order = new List<string>();
        using var level = LevelWorld.Create(1, configure: s =>
        {
            var loader = s.FindPath("EnvironmentSceneLoadManager")!.GetComponent<EnvironmentSceneLoadManager>()!;
            // The position is read when the event fires. Mission 1 starts at x = 10 * (1 + 1) =
            // 20, so a 20 proves that the player was placed first.
            loader.OnLoad.AddListener(() => order.Add($"OnLoad at {s.FindPath("Player")!.Transform.Position.X}"));
            s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!.OnInit.AddListener(() => order.Add("OnInit"));
        });
        // The level is entered from a paused game.
        level.Engine.Time.TimeScale = 0;
        level.World.Step();
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        // Counts the step already made above. The loop fails at 30 frames, so a scenery that does
        // not arrive cannot hang the test.
        int frames = 1;
        while (level.Engine.Scenes.GetSceneByName(LevelWorld.SceneryScene) == null)
        {
            Assert.Null(level.Manager.currentActivity);
            Assert.All(Enumerable.Range(0, 3), i => Assert.False(level.Mission(i).GameObject.ActiveSelf));
            level.World.Step();
            Assert.True(++frames < 30);
        }
        level.World.Step(2);
        Assert.Same(level.Mission(1), level.Manager.currentActivity);
        // OnLoad came after the mission's start had placed the player; OnInit a frame later.
        Assert.Equal(new[] { "OnLoad at 20", "OnInit" }, order);
        Assert.Equal(new[] { LevelWorld.LevelScene, LevelWorld.SceneryScene }, level.Engine.Scenes.LoadedScenes.Select(x => x.Name));
    }

    [Theory]
    [InlineData(LevelWorld.LevelScene, "cannot be added")]
    [InlineData("NoSuchScenery", "does not exist")]
    public void ASceneryThatCannotBeAddedStartsNothing(string scenery, string expected)
    {
        int failed = 0;
        using var level = LevelWorld.Create(0, scenery: scenery, configure: s =>
            s.FindPath("EnvironmentSceneLoadManager")!.GetComponent<EnvironmentSceneLoadManager>()!.OnLoadFailed.AddListener(() => failed++));
        // Started is not used, as it waits for a scenery that will not come. The extra frames
        // would also show a repeated failure, since exactly one is expected.
        level.World.Step(20);
        Assert.Equal(1, failed);
        Assert.Null(level.Manager.currentActivity);
        Assert.Single(level.Engine.Scenes.LoadedScenes);
        Assert.Contains(level.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(expected));
    }

    [Fact]
    public void ASceneryAlreadyLoadedIsNotAddedTwice()
    {
        using var level = LevelWorld.Create(0).Started();
        var loader = EnvironmentSceneLoadManager.Instance!;
        // Asks for the loaded scenery in two ways, through the loader's own start and by name.
        // Level and scenery must remain the two loaded scenes.
        loader.Init();
        loader.LoadScene(LevelWorld.SceneryScene);
        level.World.Step(20);
        Assert.Equal(2, level.Engine.Scenes.LoadedScenes.Count);
    }
}
