/*
 * Sets up the world shared by the story tests: a creature fixture, a camera rig hooked into its
 * construction, and a camera manager added once the player exists. Static managers are cleared
 * before construction and again after disposal, so nothing carries over between tests. Helpers
 * create cameras and objects in that world, and Counter supplies events that count their firings.
 */
using System.Numerics;
using Marshfang.Game.Cameras;
using Marshfang.Game.Story;
using Marshfang.Game.Tests.Creature;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Story;

/// <summary>The crocodile on flat ground with a camera rig (brain, one orbit camera, the camera manager).</summary>
public sealed class StoryFixture : IDisposable
{
    public readonly CreatureFixture F;
    public readonly CameraBrain Brain;
    public readonly OrbitCamera Orbit;
    public readonly CameraManager Cameras;

    public StoryFixture(float frameTime = 1f / 60f)
    {
        ResetSingletons();
        CameraBrain? brain = null;
        OrbitCamera? orbit = null;
        // The callback puts the frame time and cameras in place during the creature fixture's
        // construction; the two locals carry the components out of it.
        F = new CreatureFixture(beforePlayer: f =>
        {
            f.World.FrameTime = frameTime;
            var b = f.World.Create("Main Camera");
            b.AddComponent<Marshfang.Platform.Rendering.Camera>();
            brain = b.AddComponent<CameraBrain>();
            orbit = f.World.Create("Orbit").AddComponent<OrbitCamera>();
        });
        // Has to wait until here, as the player is only reachable once the fixture has been
        // constructed.
        orbit!.Follow = F.Player.Transform;
        var holder = F.World.Create("CameraManager");
        // Kept inactive until the brain, the camera list and the start-up flag are set, so the
        // manager wakes fully configured.
        holder.SetActive(false);
        Cameras = holder.AddComponent<CameraManager>();
        Cameras.CameraBrain = brain;
        Cameras.MainCamera.Add(orbit);
        Cameras.InitFromGameManager = false;
        holder.SetActive(true);
        F.World.Step();
        Brain = brain!;
        Orbit = orbit;
    }

    /// <summary>
    /// Also called directly by tests that build their world without this fixture.
    /// </summary>
    public static void ResetSingletons()
    {
        CreatureFixture.ResetSingletons();
        DialogueManager._Instance = null;
        TimelineManager._Instance = null;
        PathManager._instance = null;
    }

    public Marshfang.Platform.Hosting.HeadlessWorld World => F.World;
    public bool CanControl => F.InputManager.CanControl;

    /// <summary>A virtual camera at a spot, switched off as level data leaves it.</summary>
    public VirtualCamera Camera(string name, Vector3 at)
    {
        var c = World.Create(name).AddComponent<VirtualCamera>();
        c.Transform.Position = at;
        c.Priority = 0;
        return c;
    }

    public GameObject Create(string name, Transform? parent = null) => World.Create(name, parent);

    /// <summary>
    /// Matches part of the text, so an error with added detail still counts.
    /// </summary>
    public int Errors(string text) => World.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains(text));

    public void Dispose()
    {
        F.Dispose();
        ResetSingletons();
    }
}

/// <summary>Counts how often a level event fired.</summary>
public sealed class Counter
{
    public int Count;
    /// <summary>
    /// Each call returns a new event, but they share one count: two events fired once each give 2.
    /// </summary>
    public LevelEvent Event()
    {
        var e = new LevelEvent();
        e.AddListener(() => Count++);
        return e;
    }
}
