using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Wildlife;

/// <summary>
/// One headless frame of the Swamp with N land chasers (<see cref="ChaseTarget"/>, on their own, no model) going
/// after the crocodile along the navigation mesh while it walks forward: what the mesh paths cost per frame (a
/// query per chaser at most every quarter second while the target moves) and that they allocate nothing.
/// Chasers=0 is the bare level.
/// </summary>
[MemoryDiagnoser]
public class ChaseBenchmarks
{
    private HeadlessWorld _world = null!;

    [Params(0, 10, 50)]
    public int Chasers;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start("Swamp");
        _world.Step();
        var player = GameObject.Find("Player")!.Transform;
        var rng = new Random(3);
        var root = new GameObject("Chasers", _world.Engine.Scenes.ActiveScene);
        for (int i = 0; i < Chasers; i++)
        {
            var at = player.Position;
            for (int tries = 0; tries < 100; tries++)
            {
                float angle = rng.NextSingle() * MathF.Tau, distance = 20 + rng.NextSingle() * 40;
                var p = player.Position + new Vector3(MathF.Cos(angle) * distance, 0, MathF.Sin(angle) * distance);
                if (NavMesh.SamplePosition(p, out var hit, 5, 1)) { at = hit.Position; break; }
            }
            var o = new GameObject("Chaser" + i, root.Scene);
            o.Transform.SetParent(root.Transform, false);
            o.Transform.Position = at;
            var chaser = o.AddComponent<ChaseTarget>();
            chaser.Speed = 2.5f;
            chaser.CatchDistance = 0f; // never catches: every chaser keeps chasing for the whole run
            chaser.target = player;
        }
        _world.Step();
        foreach (var c in root.GetComponentsInChildren<ChaseTarget>()) c.StartChase();
        _world.Engine.Input.AddSource(new GameBench.Walk(0.5f));
        _world.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Engine.Step(1f / 60f);
}
