using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.Creature;
using Marshfang.Game.Missions;
using Marshfang.Game.Setup;
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Hunt;

/// <summary>
/// The hunt's per-event costs: one footstep on the ground (ray, print, dust puff, sound) and one raise of a
/// level event with wired and run-time calls (what every trigger, button and catch does). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class HuntBenchmarks
{
    private HeadlessWorld _world = null!;
    private StepsManager _steps = null!;
    private StepTrigger _foot = null!;
    private LevelEvent _event = null!;
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start("Tiny");
        var ground = _world.Create("Ground");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var croc = _world.Engine.Instantiate(PlayerRig.PrefabName, new Vector3(0, 0.02f, 0));
        _world.Step(3);
        _steps = croc.GetComponent<StepsManager>()!;
        _foot = croc.GetComponentsInChildren<StepTrigger>()[0];

        var holder = _world.Create("Counter");
        var counter = holder.AddComponent<ObjectSwitch>();
        _event = new LevelEvent();
        _event.Add(new LevelEventCall(counter, typeof(ObjectSwitch).GetMethod(nameof(ObjectSwitch.Show))!, null));
        _event.AddListener(() => _calls++);
        _event.Invoke();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void GroundStep()
    {
        _steps.waitrack = false;
        _foot.hastrack = false;
        _steps.EnterStep(_foot, 0.2f);
    }

    [Benchmark]
    public void RaiseLevelEvent() => _event.Invoke();
}
