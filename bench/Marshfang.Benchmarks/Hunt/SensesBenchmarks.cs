using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.Art;
using Marshfang.Game.Hunt;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Hunt;

/// <summary>
/// One frame of N watchers looking and listening for the walking crocodile in the Swamp (its terrain, trunks, rocks
/// and reeds in the way): every watcher steps once with the frame's exposure, as the animals do. Near: all of them
/// within 5 to 35 m, facing the crocodile, so every one is in range and in view and looks for a clear line (a few
/// times a second each); Spread: scattered over the delta, most of them too far to see or hear anything.
/// </summary>
[MemoryDiagnoser]
public class SensesBenchmarks
{
    private HeadlessWorld _world = null!;
    private Senses _senses = null!;
    private Watcher[] _watchers = Array.Empty<Watcher>();

    [Params(50, 200)]
    public int Watchers;

    [Params(true, false)]
    public bool Near;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start("Swamp");
        _world.Step();
        _world.Engine.Input.AddSource(new GameBench.Walk(0.5f));
        _world.Step(120);
        var player = GameObject.Find("Player")!.Transform;
        var terrain = SwampTerrain.Of(_world.Engine)!;
        _senses = Senses.Of(_world.Engine);
        var rng = new Random(7);
        _watchers = new Watcher[Watchers];
        for (int i = 0; i < Watchers; i++)
        {
            Vector3 at;
            if (Near)
            {
                float a = rng.NextSingle() * MathF.Tau, r = 5f + rng.NextSingle() * 30f;
                at = player.Position + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            }
            else at = new Vector3(rng.NextSingle() * 360f - 180f, 0, rng.NextSingle() * 360f - 180f);
            at.Y = terrain.HeightAt(at) + 1f;
            var o = new GameObject("Watcher" + i, _world.Engine.Scenes.ActiveScene);
            o.Transform.Position = at;
            var facing = player.Position - at;
            facing.Y = 0f;
            var w = new Watcher(o, SenseProfile.Grazer) { Eye = at, Forward = Vector3.Normalize(facing) };
            _senses.Add(w);
            _watchers[i] = w;
        }
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Every watcher's step of one frame (the exposure is worked out once, in the frame before).</summary>
    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < _watchers.Length; i++) _senses.Step(_watchers[i], 1f / 60f);
    }
}
