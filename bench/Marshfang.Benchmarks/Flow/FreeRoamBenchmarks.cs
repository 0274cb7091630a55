using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.Hunt;
using Marshfang.Game.Missions;
using Marshfang.Platform.Hosting;

namespace Marshfang.Benchmarks.Flow;

/// <summary>
/// One simulated frame of free roam with the crocodile walking: the Swamp with every animal enlisted as prey, the
/// rivals holding their water, the day cycle setting the light every frame, the animals' day (at noon they roam, at
/// 23 h they sleep in their herds) and the night sounds' balance. Budget: the level's (at most 2 ms, no allocation).
/// </summary>
[MemoryDiagnoser]
public class FreeRoamBenchmarks
{
    private HeadlessWorld _world = null!;

    [Params(12.5f, 23f)]
    public float Hour { get; set; } = 12.5f;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start(FreeRoam.SceneName);
        _world.Engine.Input.AddSource(new GameBench.Walk(1f));
        var roam = _world.Engine.Scenes.FindComponent<FreeRoam>();
        _world.StepUntil(() => (roam ??= _world.Engine.Scenes.FindComponent<FreeRoam>()) is { AllPrey.Count: > 0 }, 600);
        DayNightCycle.Current(_world.Engine)!.SetHour(Hour);
        _world.Step(240);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Engine.Step(1f / 60f);
}
