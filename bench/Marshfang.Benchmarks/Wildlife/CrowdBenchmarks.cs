using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Wildlife;

/// <summary>
/// One headless frame of the Swamp with N full roaming sheep (animator, foot placement, spine bending, look-at,
/// kinematic body, navigation agent and the wander and flee behaviour) in herds of ten spread over the walkable
/// ground, the crocodile walking among the first herd so a few animals flee. Animals=0 is the bare level.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private HeadlessWorld _world = null!;

    [Params(0, 200, 1000, 2000, 5000)]
    public int Animals;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start("Swamp");
        _world.Step();
        var player = GameObject.Find("Player")!.Transform;
        Populate(_world.Engine, Animals, player.Position, 4);
        _world.Engine.Input.AddSource(new GameBench.Walk(0.5f));
        _world.Step(180);
    }

    /// <summary>Places <paramref name="count"/> sheep in herds of ten at walkable points; the first herd next to <paramref name="near"/>.</summary>
    public static void Populate(Engine engine, int count, Vector3 near, int seed)
    {
        var rng = new Random(seed);
        var root = new GameObject("Crowd", engine.Scenes.ActiveScene);
        Vector3 home = near;
        for (int i = 0; i < count; i++)
        {
            if (i % 10 == 0 && i > 0)
            {
                for (int tries = 0; tries < 200; tries++)
                {
                    var p = new Vector3(rng.NextSingle() * 360 - 180, 20, rng.NextSingle() * 360 - 180);
                    if (NavMesh.SamplePosition(p, out var h, 30, 1)) { home = h.Position; break; }
                }
            }
            var spot = home + new Vector3(i % 10 * 1.2f - 6, 0, (i % 3) * 1.5f + 4);
            if (NavMesh.SamplePosition(spot, out var hit, 10, 1)) spot = hit.Position;
            var sheep = engine.Instantiate("Sheep", spot, Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * MathF.Tau, 0, 0), root.Transform);
            sheep.Name = "Sheep" + i;
            sheep.GetComponent<Animator>()!.ApplyRootMotion = false;
            var body = sheep.GetComponent<Rigidbody>() ?? sheep.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var agent = sheep.AddComponent<NavMeshAgent>();
            agent.Speed = 1;
            agent.Radius = 0.45f;
            agent.StoppingDistance = 0.5f;
            agent.AngularSpeed = 300;
            agent.Acceleration = 12;
            var ai = sheep.AddComponent<SheepAI>();
            ai.agentNormalSpeed = 1;
            ai.agentRunSpeed = 4;
            ai.walkRadius = 5;
            ai.distanceFromPlayerToRun = 9;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Engine.Step(1f / 60f);
}
