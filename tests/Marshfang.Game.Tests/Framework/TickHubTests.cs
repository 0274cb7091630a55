/*
 * Exercises the per-frame callback hub and the GameManager that drives it: registration, failing
 * callbacks, manager initialisation, finding the instance and the level operations.
 * CountingSubscriber and ProbeManager are the probes; they count ticks and journal Init calls
 * while a HeadlessWorld is stepped frame by frame. GameManager and ProbeManager keep their
 * instance in static fields, so each test starts with World(), which clears them, and the class
 * runs in a collection without parallel tests.
 */
using System.Numerics;
using Marshfang.Game.Core;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Framework;

/// <summary>A per-frame subscriber that counts its ticks and can run a hook inside one.</summary>
public sealed class CountingSubscriber : Component, IUpdateOptimizer
{
    public int ticks;
    public Action? duringTick;

    /// <summary>
    /// The subscription follows the enabled state, so toggling Enabled is how the tests subscribe
    /// and unsubscribe.
    /// </summary>
    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();
    public void AddUpdate() => TickHub.Add(TickUpdate);
    public void RemoveUpdate() => TickHub.Remove(TickUpdate);

    public void TickUpdate()
    {
        // Counted before the hook runs, so a tick whose hook throws still counts.
        ticks++;
        duringTick?.Invoke();
    }
}

/// <summary>A framework manager that records when and how often its Init runs.</summary>
public sealed class ProbeManager : Manager<ProbeManager>
{
    /// <summary>
    /// Static, so it outlives a world; a test must clear it before reading it.
    /// </summary>
    public static readonly List<string> Journal = new();
    public override void Init()
    {
        // Reads the hub's state at the moment of Init, so the entry shows what was already set up
        // by then. Without a hub it records controller=False.
        var hub = GameManager.Instance;
        Journal.Add($"Init fps={Engine.Time.TargetFrameRate} controller={(hub?.Controller != null)}");
    }
}

[Collection("Game")]
public class TickHubTests
{
    /// <summary>
    /// Clears the static instances before the world exists, so no test sees a manager left over
    /// from an earlier world. One step is 0.02 seconds.
    /// </summary>
    private static HeadlessWorld World()
    {
        GameManager._Instance = null;
        ProbeManager._Instance = null;
        var w = new HeadlessWorld(1f / 50f, componentAssemblies: new[] { typeof(GameManager).Assembly, typeof(TickHubTests).Assembly });
        return w;
    }

    [Fact]
    public void SubscribersTickOncePerRegistrationAndChangesShowNextRun()
    {
        using var w = World();
        var hub = w.Create("Hub").AddComponent<GameManager>();
        var a = w.Create("A").AddComponent<CountingSubscriber>();
        var b = w.Create("B").AddComponent<CountingSubscriber>();
        w.Step();
        Assert.Equal((1, 1), (a.ticks, b.ticks));

        // Enable, disable, enable: one entry.
        a.Enabled = false;
        // Off and on again between two frames must leave one entry: the count goes from 1 to 2,
        // not to 3.
        a.Enabled = true;
        w.Step();
        Assert.Equal(2, a.ticks);

        // Registering twice ticks twice; one removal leaves one.
        a.AddUpdate();
        w.Step();
        // Two entries give two ticks in one frame, 2 + 2 = 4. After one removal the next frame
        // adds one, giving 5.
        Assert.Equal(4, a.ticks);
        a.RemoveUpdate();
        w.Step();
        Assert.Equal(5, a.ticks);

        // A subscriber that disables another inside its tick: the running list still calls it this frame.
        a.duringTick = () => b.Enabled = false;
        int bBefore = b.ticks;
        w.Step();
        // A registered first and so ticks before B. B is disabled while the run is under way, gets
        // this last tick, and none in the next step.
        Assert.Equal(bBefore + 1, b.ticks);
        w.Step();
        Assert.Equal(bBefore + 1, b.ticks);

        a.Enabled = false;
        w.Step();
        // With both subscribers disabled the hub's callback field is back to null, so no entry was
        // left behind by the double registration.
        Assert.Null(hub.m_TickUpdate);
    }

    [Fact]
    public void AFailingCallbackEndsThatRunOnly()
    {
        using var w = World();
        w.Create("Hub").AddComponent<GameManager>();
        var a = w.Create("A").AddComponent<CountingSubscriber>();
        var b = w.Create("B").AddComponent<CountingSubscriber>();
        int frame = 0;
        // Throws in the second tick only. A still reaches 3, while B, which comes after A, misses
        // that one run.
        a.duringTick = () => { if (frame++ == 1) throw new InvalidOperationException("tick failed"); };
        w.Step(3);
        Assert.Equal(3, a.ticks);
        Assert.Equal(2, b.ticks); // skipped in the failing frame only
        Assert.Contains(w.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("tick failed"));
    }

    [Fact]
    public void FlaggedManagersInitOnceFromTheHubAfterTheFrameRateAndController()
    {
        ProbeManager.Journal.Clear();
        using var w = World();
        // The whole level is built by one scene load, so hub, player, input and manager go through
        // their start-up together, as in a real level.
        w.Engine.Scenes.Register("Level", scene =>
        {
            var player = new GameObject("Player", scene);
            var hub = new GameObject("Hub", scene).AddComponent<GameManager>();
            hub.Player = player.AddComponent<Spinner>(); // any component stands in for the animator handle
            player.AddComponent<ControllerInputManager>();
            new GameObject("M", scene).AddComponent<ProbeManager>();
        });
        w.Engine.Scenes.LoadScene("Level");
        w.Step(3);
        // A single entry after three frames shows that Init ran once. The 60 is the target frame
        // rate and has nothing to do with the world's step of 1/50 second.
        Assert.Equal(new[] { "Init fps=60 controller=True" }, ProbeManager.Journal);

        ProbeManager.Journal.Clear();
        ProbeManager._Instance = null;
        var own = w.Create("Own");
        // Inactive while it is put together, so that the flag is already false when the component
        // comes to life.
        own.SetActive(false);
        own.AddComponent<ProbeManager>().InitFromGameManager = false;
        own.SetActive(true);
        w.Step(2);
        Assert.Single(ProbeManager.Journal); // from its own start
        Assert.Same(own.GetComponent<ProbeManager>(), ProbeManager.Instance);
    }

    [Fact]
    public void InstanceFindsTheHubLazilyAndNoHubMeansNoRegistration()
    {
        using var w = World();
        // Enabled while there is no hub: the registration must be dropped without an exception,
        // hence zero ticks.
        var s = w.Create("Lonely").AddComponent<CountingSubscriber>();
        w.Step(2);
        Assert.Equal(0, s.ticks);
        Assert.Null(GameManager.Instance);

        var hub = w.Create("Hub").AddComponent<GameManager>();
        // Empties the cached instance, so the next read has to find the hub in the scene.
        GameManager._Instance = null;
        Assert.Same(hub, GameManager.Instance);
        var second = w.Create("Hub2").AddComponent<GameManager>();
        Assert.Same(hub, GameManager.Instance); // a second hub neither replaces the first nor goes away
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void LevelOperations()
    {
        using var w = World();
        var player = w.Create("Player");
        var hub = w.Create("Hub").AddComponent<GameManager>();
        hub.Player = player.AddComponent<Spinner>();
        var input = player.AddComponent<ControllerInputManager>();
        var spot = w.Create("Spot");
        spot.Transform.Position = new Vector3(3, 1, 2);
        spot.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 45, 0));
        w.Step();

        var body = player.AddComponent<Rigidbody>();
        // Lets the world take in the new body before its velocity is set. No step follows before
        // the checks, so position and velocity can be compared exactly.
        w.Step();
        body.Velocity = new Vector3(0, -9, 1); // falling, as before the level's ground has arrived
        hub.SetPlayerPosition(spot.Transform);
        Assert.Equal(spot.Transform.Position, player.Transform.Position);
        Assert.Equal(45f, player.Transform.EulerAnglesWorld.Y, 3);
        Assert.Equal(Vector3.Zero, body.Velocity); // put down at rest
        hub.SetControlls(false);
        Assert.False(input.CanControl);
        hub.TimeScale(0);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        hub.GoogleAnalytic("Level1 Activity Start");
        Assert.True(w.Engine.Log.Contains("Level1 Activity Start"));

        // The placement throws, and showAds must turn that into a log entry instead of passing it
        // on. Ads is static, so it is set back to null for later tests.
        GameManager.Ads = new FailingAds();
        hub.showAds();
        GameManager.Ads = null;
        Assert.True(w.Engine.Log.Contains("No Ads"));
    }

    private sealed class FailingAds : IAdPlacement
    {
        public void ShowInterstitial() => throw new InvalidOperationException("no network");
    }
}

/// <summary>
/// Tests that touch the static managers join this collection by name; xUnit then runs them one at a
/// time and not alongside other collections.
/// </summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public class GameCollection { }
