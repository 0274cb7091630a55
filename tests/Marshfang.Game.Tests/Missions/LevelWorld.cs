using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Missions;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Missions;

/// <summary>
/// A small level built in code the way GamePlay is laid out: the hub, a player with input, the HUD, the screen
/// fade, missions with start points, and a scenery scene added by the loader. Nothing of the swamp is built, so
/// the level starts in a few frames.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    public const string LevelScene = "Level";
    public const string SceneryScene = "Scenery";

    private LevelWorld(HeadlessWorld world) { World = world; }

    public HeadlessWorld World { get; }
    public Engine Engine => World.Engine;
    public UIManager UI => UIManager.Instance!;
    public ActivityManager Manager => ActivityManager.Instance!;
    public Fading Fade => Fading.Instance!;
    public GameObject Player => Engine.Scenes.FindPath("Player")!;
    public ControllerInputManager Input => Player.GetComponent<ControllerInputManager>()!;
    public Activity Mission(int i) => Engine.Scenes.FindPath($"Missions/Mission{i}")!.GetComponent<Activity>()!;
    public GameObject Find(string path) => Engine.Scenes.FindPath(path)!;

    /// <param name="levelIndices">The level index of each mission, in list order (default 0, 1, 2).</param>
    /// <param name="configure">Changes the level's objects after they are built, before their creation calls.</param>
    public static LevelWorld Create(int? activity = 0, int[]? levelIndices = null, bool fadeOnLoad = false, Action<Scene>? configure = null,
        string scenery = SceneryScene, string? dataDirectory = null)
    {
        var world = GameWorld.Create(dataDirectory: dataDirectory);
        var level = new LevelWorld(world);
        var engine = world.Engine;
        if (activity is int a) engine.Prefs.SetInt(ActivityManager.ActivityKey, a);
        levelIndices ??= new[] { 0, 1, 2 };
        engine.Scenes.Register(SceneryScene, s => new GameObject("Ground", s));
        engine.Scenes.Register(LevelScene, s => Build(s, levelIndices, fadeOnLoad, scenery, configure));
        engine.Scenes.LoadScene(LevelScene);
        return level;
    }

    private static void Build(Scene s, int[] levelIndices, bool fadeOnLoad, string scenery, Action<Scene>? configure)
    {
        var player = new GameObject("Player", s) { Tag = "Player" };
        var input = player.AddComponent<ControllerInputManager>();
        var hub = new GameObject("GameManager", s).AddComponent<GameManager>();
        hub.Player = input;

        var manager = new GameObject("ActivityManager", s).AddComponent<ActivityManager>();
        var missions = new GameObject("Missions", s);
        manager.Activity = new ActivityData[levelIndices.Length];
        for (int i = 0; i < levelIndices.Length; i++)
        {
            var o = new GameObject($"Mission{i}", s);
            o.Transform.SetParent(missions.Transform, false);
            var start = new GameObject("Start", s);
            start.Transform.SetParent(o.Transform, false);
            start.Transform.Position = new Vector3(10 * (i + 1), 0, 5);
            var activity = o.AddComponent<Activity>();
            activity.PlayerInitPosition = start.Transform;
            activity.Cash = 100 * (i + 1);
            manager.Activity[i] = new ActivityData { LevelIndex = levelIndices[i], m_Activity = activity };
        }

        HudCanvas.BuildHud(new GameObject("Canvas", s));
        var fade = new GameObject("Fading", s);
        HudCanvas.BuildFade(fade);
        var fading = fade.GetComponent<Fading>()!;
        fading.FadeOutOnLoad = fadeOnLoad;
        // A level without an opening fade starts uncovered.
        if (!fadeOnLoad) (fading.Fader!.alpha, fading.Fader.blocksRaycasts) = (0f, false);
        new GameObject("EnvironmentSceneLoadManager", s).AddComponent<EnvironmentSceneLoadManager>().MainSceneName = scenery;
        configure?.Invoke(s);
    }

    /// <summary>Steps until the scenery has arrived and a mission runs (or the frames run out).</summary>
    public LevelWorld Started()
    {
        World.StepUntil(() => Engine.Scenes.GetSceneByName(SceneryScene) != null, 60);
        World.Step();
        return this;
    }

    public void Dispose() => World.Dispose();
}
