using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;

namespace Marshfang.Benchmarks.Navigation;

/// <summary>Building the mesh for a 400 x 400 m level at 0.5 m cells (800 x 800 cells, 340 obstacles).</summary>
[MemoryDiagnoser]
public class NavMeshBuildBenchmark
{
    private HeightField _terrain = null!;
    private List<NavMeshBuildSource> _sources = null!;

    [GlobalSetup]
    public void Setup()
    {
        _terrain = NavBenchWorld.Terrain();
        _sources = NavBenchWorld.Sources(_terrain);
    }

    [Benchmark]
    public int Build400mTerrain() => NavMeshBuilder.Build(NavBenchWorld.Settings(), _sources).PolygonCount;
}

/// <summary>1,000 path queries between random walkable points of the level's mesh.</summary>
[MemoryDiagnoser]
public class NavMeshPathBenchmark
{
    private HeadlessWorld _world = null!;
    private Vector3[] _from = null!;
    private Vector3[] _to = null!;
    private readonly NavMeshPath _path = new();

    [GlobalSetup]
    public void Setup()
    {
        var data = NavBenchWorld.Build();
        _world = new HeadlessWorld();
        NavMesh.AddNavMeshData(data);
        _from = NavBenchWorld.RandomPoints(data, 1000, 1);
        _to = NavBenchWorld.RandomPoints(data, 1000, 2);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Across the whole level (mean 200 m).</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int LongPaths()
    {
        int corners = 0;
        for (int i = 0; i < _from.Length; i++)
        {
            NavMesh.CalculatePath(_from[i], _to[i], NavMesh.AllAreas, _path);
            corners += _path.CornerCount;
        }
        return corners;
    }

    /// <summary>Wander-sized hops: to a point up to 20 m away.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public int ShortPaths()
    {
        int corners = 0;
        for (int i = 0; i < _from.Length; i++)
        {
            var d = _to[i] - _from[i];
            var end = _from[i] + new Vector3(d.X, 0, d.Z) * (20f / Math.Max(20f, d.Length()));
            NavMesh.CalculatePath(_from[i], end, 1, _path);
            corners += _path.CornerCount;
        }
        return corners;
    }
}

/// <summary>One frame of N roaming agents on the level's mesh (herds of ten): each picks a new wander point when it arrives.</summary>
[MemoryDiagnoser]
public class NavMeshAgentBenchmark
{
    [Params(50, 200, 1000)]
    public int Agents;

    private HeadlessWorld _world = null!;
    private NavMeshAgent[] _agents = null!;
    private Vector3[] _offsets = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var data = NavBenchWorld.Build();
        _world = new HeadlessWorld();
        NavMesh.AddNavMeshData(data);
        // Herds of ten within a 40 m patch each.
        var homes = NavBenchWorld.RandomPoints(data, Agents / 10 + 1, 3);
        var rng = new Random(4);
        _offsets = new Vector3[4096];
        for (int i = 0; i < _offsets.Length; i++)
        {
            float angle = rng.NextSingle() * MathF.Tau, r = 15f * MathF.Sqrt(rng.NextSingle());
            _offsets[i] = new Vector3(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r);
        }
        _agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var o = _world.Create($"Animal{i}");
            var spot = homes[i / 10] + new Vector3(i % 10 * 0.8f, 0, 0);
            o.Transform.Position = data.SamplePosition(spot, 10, 1, out var hit) ? hit.Position : homes[i / 10];
            var a = o.AddComponent<NavMeshAgent>();
            a.Speed = 1.5f;
            a.StoppingDistance = 0.5f;
            a.AreaMask = 1;
            _agents[i] = a;
        }
        _world.Step();
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < _agents.Length; i++)
        {
            var a = _agents[i];
            if (!a.PathPending && a.RemainingDistance <= a.StoppingDistance)
            {
                // Like the wildlife's wander: a random point up to 15 m away, sampled onto the walkable area.
                var here = a.NextPosition;
                var off = _offsets[_next++ & 4095];
                if (NavMesh.SamplePosition(here + off, out var hit, 15f, 1)) a.SetDestination(hit.Position);
            }
        }
        _world.Step();
    }
}

/// <summary>
/// One frame of N animals fleeing from a point: each sets its destination to the point mirrored through itself
/// every frame, as the wildlife does while the player is near.
/// </summary>
[MemoryDiagnoser]
public class NavMeshFleeBenchmark
{
    [Params(20, 100)]
    public int Agents;

    private HeadlessWorld _world = null!;
    private NavMeshAgent[] _agents = null!;
    private Vector3[] _spawn = null!;
    private Vector3 _danger;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var data = NavBenchWorld.Build();
        _world = new HeadlessWorld();
        NavMesh.AddNavMeshData(data);
        _danger = NavBenchWorld.RandomPoints(data, 1, 9)[0];
        var rng = new Random(1);
        _agents = new NavMeshAgent[Agents];
        _spawn = new Vector3[Agents];
        for (int i = 0; i < Agents; i++)
        {
            data.SamplePosition(_danger + new Vector3(rng.NextSingle() * 20 - 10, 0, rng.NextSingle() * 20 - 10), 10, 1, out var hit);
            _spawn[i] = hit.Position;
            var o = _world.Create($"Animal{i}");
            o.Transform.Position = hit.Position;
            var a = o.AddComponent<NavMeshAgent>();
            a.Speed = 3;
            a.AreaMask = 1;
            _agents[i] = a;
        }
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Every ten seconds the herd is put back round the danger, so the measured frames keep fleeing.
        if (++_frame % 600 == 0)
            for (int i = 0; i < _agents.Length; i++) _agents[i].Warp(_spawn[i]);
        for (int i = 0; i < _agents.Length; i++)
        {
            var p = _agents[i].Transform.Position;
            _agents[i].SetDestination(p + (p - _danger));
        }
        _world.Step();
    }
}
