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

    /// <summary>
    /// False (the first layout): herds at random points, all under one parent, so a bigger crowd on the same ground
    /// is also a denser one (herds overlap more) and, since a grazer's herd is its parent, an alarm call reaches every
    /// sheep within call range, and spreads further the denser they stand. True: each herd of ten under its own
    /// parent, as a level's herds are, and no herd's home within <see cref="SpreadSpacing"/> of another's while one
    /// of 200 tries finds room (at 5,000 the ground is nearly full, so some herds still stand closer).
    /// </summary>
    [Params(false, true)]
    public bool Spread;

    /// <summary>Least distance, metres, between two herds' homes in the spread layout.</summary>
    public const float SpreadSpacing = 14f;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameBench.Start("Swamp");
        _world.Step();
        var player = GameObject.Find("Player")!.Transform;
        Populate(_world.Engine, Animals, player.Position, 4, Spread ? SpreadSpacing : 0);
        _world.Engine.Input.AddSource(new GameBench.Walk(0.5f));
        _world.Step(180);
    }

    /// <summary>Places <paramref name="count"/> sheep in herds of ten at walkable points; the first herd next to <paramref name="near"/>.</summary>
    /// <remarks>With <paramref name="spacing"/> above 0 each herd has its own parent under the crowd's, and its home
    /// is kept that far from every other home when one of 200 tries finds such a point (else the last walkable try).</remarks>
    public static void Populate(Engine engine, int count, Vector3 near, int seed, float spacing = 0)
    {
        var rng = new Random(seed);
        var root = new GameObject("Crowd", engine.Scenes.ActiveScene);
        Vector3 home = near;
        var homes = new List<Vector3> { near };
        var herd = root;
        for (int i = 0; i < count; i++)
        {
            if (i % 10 == 0 && i > 0)
            {
                for (int tries = 0; tries < 200; tries++)
                {
                    var p = new Vector3(rng.NextSingle() * 360 - 180, 20, rng.NextSingle() * 360 - 180);
                    if (!NavMesh.SamplePosition(p, out var h, 30, 1)) continue;
                    home = h.Position;
                    if (spacing <= 0 || homes.TrueForAll(o => Vector2.Distance(new(o.X, o.Z), new(home.X, home.Z)) >= spacing)) break;
                }
                homes.Add(home);
            }
            if (spacing > 0 && i % 10 == 0)
            {
                herd = new GameObject("Herd" + i / 10, engine.Scenes.ActiveScene);
                herd.Transform.SetParent(root.Transform, false);
            }
            var spot = home + new Vector3(i % 10 * 1.2f - 6, 0, (i % 3) * 1.5f + 4);
            if (NavMesh.SamplePosition(spot, out var hit, 10, 1)) spot = hit.Position;
            var sheep = engine.Instantiate("Sheep", spot, Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * MathF.Tau, 0, 0), herd.Transform);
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

    /// <summary>
    /// The set-up and <paramref name="frames"/> frames outside BenchmarkDotNet (for a profiler to attach to),
    /// printing the mean frame, the bytes allocated a frame and the sheep fleeing at the end.
    /// </summary>
    public static void RunFrames(int animals, int frames, bool spread)
    {
        var b = new CrowdBenchmarks { Animals = animals, Spread = spread };
        b.Setup();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) b.Frame();
        double ms = clock.Elapsed.TotalMilliseconds / frames;
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
        int fleeing = 0;
        var agents = b._world.Engine.GetSystem<Marshfang.Platform.Navigation.NavMeshSystem>()!.Agents;
        for (int i = 0; i < agents.Count; i++) if (agents[i].Speed > 2) fleeing++;
        Console.WriteLine($"{animals} animals{(spread ? ", spread" : "")}: {ms:F3} ms a frame over {frames}, {perFrame} B a frame, {fleeing} fleeing, heap {GC.GetTotalMemory(false) >> 20} MB");
        b.Cleanup();
    }
}
