using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Physics;

/// <summary>A 128 x 128 terrain with 200 capsules standing on it, as a level with its animals would have.</summary>
internal sealed class TerrainScene : IDisposable
{
    public readonly HeadlessWorld World = new(frameTime: 0.02f);
    public readonly HeightField Field;
    public readonly PhysicsSystem Physics;
    public readonly List<Rigidbody> Bodies = new();

    public TerrainScene(int bodies = 200)
    {
        Field = new HeightField(129, 129, 1f, new Vector3(-64, 0, -64));
        for (int j = 0; j < 129; j++)
            for (int i = 0; i < 129; i++)
                Field[i, j] = 2f * MathF.Sin(i * 0.11f) * MathF.Cos(j * 0.13f);
        var terrain = World.Create("Terrain");
        terrain.Layer = Layers.Ground;
        terrain.AddComponent<TerrainCollider>().HeightField = Field;
        var rng = new Random(1);
        for (int k = 0; k < bodies; k++)
        {
            var o = World.Create("Animal" + k);
            o.Layer = Layers.Animal;
            float x = (float)rng.NextDouble() * 100 - 50, z = (float)rng.NextDouble() * 100 - 50;
            o.Transform.Position = new Vector3(x, Field.SampleHeight(x, z) + 1.2f, z);
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 2f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            Bodies.Add(rb);
        }
        Physics = PhysicsSystem.Of(World.Engine);
        World.Step(5);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>10,000 short rays near the ground (foot probes, forward checks) against the terrain and 200 bodies.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private TerrainScene _scene = null!;
    private Vector3[] _origins = null!, _slanted = null!;
    private DynamicTree _tree = null!;
    private const int Rays = 10_000;
    private const float Length = 1.5f;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new TerrainScene();
        _tree = _scene.Physics.RawWorldForBenchmarks.DynamicTree;
        var rng = new Random(7);
        _origins = new Vector3[Rays];
        _slanted = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            float x = (float)rng.NextDouble() * 120 - 60, z = (float)rng.NextDouble() * 120 - 60;
            _origins[i] = new Vector3(x, _scene.Field.SampleHeight(x, z) + 0.5f, z);
            _slanted[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1f, (float)rng.NextDouble() - 0.5f));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>Straight down, answered by the height field for the terrain and by the tree for the bodies.</summary>
    [Benchmark]
    public int OurRaysDown()
    {
        int hits = 0;
        var down = -Vector3.UnitY;
        for (int i = 0; i < Rays; i++)
            if (_scene.Physics.Raycast(_origins[i], down, out _, Length, Layers.Everything, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    /// <summary>Slanted rays through our API: mask and trigger filters, hit conversion.</summary>
    [Benchmark]
    public int OurRaysSlanted()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_scene.Physics.Raycast(_origins[i], _slanted[i], out _, Length, Layers.Everything, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    /// <summary>The same slanted rays straight into Jitter2's tree with no filters: the baseline for our overhead.</summary>
    [Benchmark(Baseline = true)]
    public int RawJitterRaysSlanted()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_tree.RayCast(_origins[i], _slanted[i], Length, null, null, out _, out _, out _)) hits++;
        return hits;
    }
}

/// <summary>One physics step with 200 capsules on a 128 x 128 terrain, moving (every body pushed each step) or at rest.</summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    private TerrainScene _scene = null!;

    [Params(false, true)]
    public bool MultiThreaded;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new TerrainScene();
        _scene.Physics.MultiThreaded = MultiThreaded;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void StepMoving()
    {
        var bodies = _scene.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Walk in a circle around the middle so bodies stay on the terrain.
            var p = rb.Position;
            var v = Vector3.Normalize(new Vector3(-p.Z, 0, p.X) + new Vector3(0.01f, 0, 0)) * 2f;
            rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
        }
        _scene.Physics.PhysicsStep(0.02f);
    }
}
