using BenchmarkDotNet.Attributes;
using Marshfang.Platform.Hosting;

namespace Marshfang.Benchmarks.Core;

/// <summary>
/// One simulated frame of a scene as the game runs it headless, the crocodile walking: the tick hub with its
/// ground probe and swimming, physics, the animators with IK, the camera rig and the animals on the navigation
/// mesh. Playground holds the herd and the chasing rival; Swamp all its herds and the trees' and creatures'
/// colliders (the level's budget: at most 2 ms and no allocation per frame).
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private HeadlessWorld _world = null!;

    [Params("Playground", "Swamp")]
    public string Scene { get; set; } = "Playground";

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start(Scene);
        _world.Engine.Input.AddSource(new GameBench.Walk(1f));
        _world.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Engine.Step(1f / 60f);
}
