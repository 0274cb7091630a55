using System.Collections;
using System.Runtime.CompilerServices;
using Marshfang.Game.Setup;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Framework;

/// <summary>The whole order of one frame: the engine's stages and every engine system's place among them.</summary>
public class FrameOrderTests
{
    private static readonly List<string> Journal = new();

    private sealed class Recording : Component
    {
        public GameObject? doomed;
        private bool _first = true;

        protected override void Start()
        {
            Journal.Add("Start");
            StartSequence(Resume());
        }

        private IEnumerator Resume()
        {
            while (true)
            {
                yield return null;
                Journal.Add("sequence");
            }
        }

        protected override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected override void Update()
        {
            Journal.Add("Update");
            if (!_first && doomed != null) GameObject.Destroy(doomed);
            _first = false;
        }

        protected override void LateUpdate() => Journal.Add("LateUpdate");
    }

    private sealed class Doomed : Component
    {
        protected override void OnDestroy() => Journal.Add("OnDestroy");
    }

    private sealed class RecordingSystem : IEngineSystem
    {
        private readonly string _name;

        public RecordingSystem(string name, int order)
        {
            _name = name;
            Order = order;
        }

        public int Order { get; }
        public void PhysicsStep(float step) => Journal.Add(_name + ".PhysicsStep");
        public void AfterUpdate(float deltaTime) => Journal.Add(_name + ".AfterUpdate");
        public void AfterLateUpdate(float deltaTime) => Journal.Add(_name + ".AfterLateUpdate");
        public void EndOfFrame() => Journal.Add(_name + ".EndOfFrame");
    }

    [Fact]
    public void The_whole_frame_runs_in_this_order()
    {
        // Every engine system of the engine and the game, by its place in the frame. A new system shows up here:
        // give it a free value in FrameOrder, add it to this list and to docs/architecture.md.
        var systems = typeof(Engine).Assembly.GetTypes().Concat(typeof(GameSetup).Assembly.GetTypes())
            .Where(t => typeof(IEngineSystem).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .Select(t => (t.Name, ((IEngineSystem)RuntimeHelpers.GetUninitializedObject(t)).Order))
            .OrderBy(s => s.Order)
            .ToList();
        Assert.Equal(
            new[]
            {
                ("PhysicsSystem", FrameOrder.Physics), ("AdServices", FrameOrder.Services), ("GameStart", FrameOrder.GameStart), ("AnimationSystem", FrameOrder.Animation),
                ("NavMeshSystem", FrameOrder.Navigation), ("UISystem", FrameOrder.UI), ("CameraSystem", FrameOrder.Camera),
                ("AudioSystem", FrameOrder.Audio),
                ("Renderer", FrameOrder.Rendering), ("OnScreenControlsLayer", FrameOrder.OnScreenControls),
            },
            systems);

        // The engine's stages in one frame (of one physics step), systems by their value, not by when they came.
        Journal.Clear();
        using var w = new HeadlessWorld(frameTime: 0.02f);
        w.Engine.AddSystem(new RecordingSystem("Later", FrameOrder.Navigation + 1));
        w.Engine.AddSystem(new RecordingSystem("Sooner", FrameOrder.Animation + 1));
        var doomed = w.Create("Doomed");
        doomed.AddComponent<Doomed>();
        w.Create("R").AddComponent<Recording>().doomed = doomed;
        w.Step();
        Assert.Equal(new[] { "Start" }, Journal.Take(1));
        Journal.Clear();
        w.Step();
        Assert.Equal(
            new[]
            {
                "FixedUpdate", "Sooner.PhysicsStep", "Later.PhysicsStep",
                "Update", "sequence", "Sooner.AfterUpdate", "Later.AfterUpdate",
                "LateUpdate", "Sooner.AfterLateUpdate", "Later.AfterLateUpdate",
                "OnDestroy", "Sooner.EndOfFrame", "Later.EndOfFrame",
            },
            Journal);

        // Two systems on one place would run in whichever order they came: refused, naming both.
        var tie = Assert.Throws<InvalidOperationException>(() => w.Engine.AddSystem(new RecordingSystem("Twin", FrameOrder.Navigation + 1)));
        Assert.Contains("RecordingSystem and RecordingSystem both take frame order 201", tie.Message);
    }
}
