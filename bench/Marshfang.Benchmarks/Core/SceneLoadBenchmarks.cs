using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Marshfang.Benchmarks.Core;

/// <summary>
/// The Swamp's first frame from a fresh engine: reading the scene file, generating terrain, water and
/// vegetation, the terrain collider, baking the walkable mesh and the first simulated frame. Each run builds a
/// new engine, as starting the game does; the first (cold) launch also pays for compiling the code.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class SceneLoadBenchmarks
{
    [Params("Swamp", "Playground")]
    public string Scene = "Swamp";

    [Benchmark]
    public int FirstFrame()
    {
        using var world = GameBench.Start(Scene);
        world.Step();
        return world.Engine.Time.FrameCount;
    }
}
