using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Wildlife;

/// <summary>
/// One headless frame of the Swamp with N mission prey (full sheep: animator, foot placement, spine bending,
/// look-at, and a <see cref="GrazingAnimal"/> that grazes, wanders and shies from the crocodile) in groups of ten
/// on the mud flats, the crocodile walking into the first group so some of them run. Animals=0 is the bare level.
/// </summary>
[MemoryDiagnoser]
public class GrazingBenchmarks
{
    private HeadlessWorld _world = null!;

    [Params(0, 50, 200)]
    public int Animals;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start("Swamp");
        _world.Step();
        var player = GameObject.Find("Player")!.Transform;
        var root = new GameObject("Prey", _world.Engine.Scenes.ActiveScene);
        var rng = new Random(4);
        for (int i = 0; i < Animals; i++)
        {
            var spot = player.Position + new Vector3(i % 10 * 1.5f - 7, 0, i / 10 * 6f + 4);
            var sheep = _world.Engine.Instantiate("Sheep", spot, Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * MathF.Tau, 0, 0), root.Transform);
            var g = sheep.AddComponent<GrazingAnimal>();
            g.WanderRadius = 2f;
            g.WalkSpeed = 0.5f;
            g.MinGraze = 1f;
            g.MaxGraze = 4f;
            g.FleeDistance = 4f;
            g.FleeLength = 2f;
            g.FleeSpeed = 2.5f;
            g.FleeRest = 3f;
            g.MaxWaterDepth = 0.5f;
        }
        _world.Engine.Input.AddSource(new GameBench.Walk(0.5f));
        _world.Step(180);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Engine.Step(1f / 60f);
}
