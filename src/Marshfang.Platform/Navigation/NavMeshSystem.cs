using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// Holds the engine's navigation meshes and steps every enabled <see cref="NavMeshAgent"/> once per frame, after
/// the per-frame updates: pending path requests first (at most <see cref="MaxPathRequestsPerFrame"/>), then
/// steering, separation and the move along the mesh. Created by the first agent or mesh.
/// </summary>
public sealed class NavMeshSystem : IEngineSystem
{
    private readonly List<NavMeshData> _meshes = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly Queue<NavMeshAgent> _requests = new();
    private readonly List<int> _scratchCorridor = new();
    private readonly List<int> _scratchLinks = new();
    private int[] _bucketHeads = new int[64];
    private int[] _bucketNext = new int[64];

    // What the separation reads of each agent, side by side in arrays: it visits every agent's neighbours
    // twice a frame, and reading them off the agents themselves (scattered over the heap among each animal's
    // bones) made the cost per agent grow with the herd.
    private Vector3[] _sepPos = new Vector3[64];
    private Vector2[] _sepVel = new Vector2[64];
    private Vector2[] _sepSize = new Vector2[64]; // radius, height
    private bool[] _sepOn = new bool[64];

    public NavMeshSystem()
    {
        AreaCosts = new float[NavMesh.AreaCount];
        for (int i = 0; i < AreaCosts.Length; i++) AreaCosts[i] = DefaultCost(i);
    }

    internal static float DefaultCost(int area) => area == NavMesh.WaterArea ? 2f : 1f;

    public int Order => FrameOrder.Navigation;

    public IReadOnlyList<NavMeshData> Meshes => _meshes;
    public IReadOnlyList<NavMeshAgent> Agents => _agents;
    internal float[] AreaCosts { get; }

    /// <summary>Bumped when meshes are added or removed; agents not on a mesh try to place themselves again.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Path requests computed per frame; the rest wait (their agents report a pending path).</summary>
    public int MaxPathRequestsPerFrame { get; set; } = 128;

    /// <summary>Seconds an agent may keep moving the end of its corridor to a nearby new destination before it searches again.</summary>
    public float ReplanInterval { get; set; } = 0.5f;

    /// <summary>How far (on the ground plane) a destination may move and still just move the corridor's end.</summary>
    internal const float MoveEndLimit = 3f;

    /// <summary>Path requests waiting for a later frame.</summary>
    public int PendingRequests => _requests.Count;

    internal void AddData(NavMeshData data)
    {
        if (_meshes.Contains(data)) return;
        _meshes.Add(data);
        MeshVersion++;
    }

    internal void RemoveData(NavMeshData data)
    {
        if (!_meshes.Remove(data)) return;
        MeshVersion++;
        foreach (var a in _agents) a.OnMeshRemoved(data);
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    internal void QueueRequest(NavMeshAgent agent)
    {
        if (agent.Queued) return;
        agent.Queued = true;
        _requests.Enqueue(agent);
    }

    internal bool Sample(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit, out NavMeshData? mesh)
    {
        hit = default;
        mesh = null;
        foreach (var d in _meshes)
        {
            if (d.SamplePosition(point, maxDistance, areaMask, out var h) && (mesh == null || h.Distance < hit.Distance))
            {
                hit = h;
                mesh = d;
            }
        }
        return mesh != null;
    }

    /// <summary>Path on the mesh nearest the start; the corridor is written to <paramref name="route"/> when given.</summary>
    internal bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path, AgentRoute? route)
    {
        path.ClearCorners();
        if (!Sample(start, NavMesh.QueryExtent, areaMask, out _, out var mesh) || mesh == null) return false;
        var corridor = route?.Corridor ?? _scratchCorridor;
        var links = route?.Links ?? _scratchLinks;
        var status = mesh.FindCorridor(start, end, areaMask, AreaCosts, NavMesh.QueryExtent, corridor, links, out var s, out var e);
        path.Status = status;
        if (status == NavMeshPathStatus.PathInvalid) return false;
        mesh.StringPull(s, e, links, 0, path.CornerList, areaMask);
        if (route != null)
        {
            route.Mesh = mesh;
            route.End = e;
            route.Index = 0;
        }
        return true;
    }

    public void AfterUpdate(float deltaTime)
    {
        int budget = MaxPathRequestsPerFrame;
        while (budget-- > 0 && _requests.Count > 0)
        {
            var a = _requests.Dequeue();
            a.Queued = false;
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            a.ComputeRequestedPath();
        }
        if (_agents.Count == 0) return;

        for (int i = 0; i < _agents.Count; i++) _agents[i].Steer(deltaTime);
        // Paused (time scale 0): nothing moves, not even overlapping agents.
        if (deltaTime > 0) Separate();
        for (int i = 0; i < _agents.Count; i++) _agents[i].FinishStep(deltaTime);
    }

    /// <summary>
    /// Pushes overlapping agents apart (half the overlap each, two passes). Agents go into a hash grid of cells
    /// twice the largest radius; buckets are a flat table, and a bucket shared by two of the nine cells around an
    /// agent is visited once, so each pair is handled once per pass.
    /// </summary>
    private void Separate()
    {
        int n = _agents.Count;
        if (n < 2) return;
        if (_sepPos.Length < n)
        {
            int cap = Math.Max(n, _sepPos.Length * 2);
            _sepPos = new Vector3[cap]; _sepVel = new Vector2[cap]; _sepSize = new Vector2[cap]; _sepOn = new bool[cap];
        }
        float maxR = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _sepPos[i] = a.Simulated;
            _sepVel[i] = a.PlanarVelocity;
            _sepSize[i] = new Vector2(a.Radius, a.Height);
            _sepOn[i] = a.Separates;
            maxR = Math.Max(maxR, a.Radius);
        }
        if (maxR <= 0) return;
        float inv = 1f / (2 * maxR);
        int size = 64;
        while (size < 2 * n) size <<= 1;
        if (_bucketHeads.Length < size) _bucketHeads = new int[size];
        if (_bucketNext.Length < n) _bucketNext = new int[Math.Max(n, _bucketNext.Length * 2)];
        int mask = size - 1;
        var pos = _sepPos;
        Span<int> seen = stackalloc int[9];
        bool moved = false;
        for (int iter = 0; iter < 2; iter++)
        {
            Array.Fill(_bucketHeads, -1, 0, size);
            for (int i = 0; i < n; i++)
            {
                var p = pos[i];
                int b = Bucket((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Z * inv), mask);
                _bucketNext[i] = _bucketHeads[b];
                _bucketHeads[b] = i;
            }
            for (int i = 0; i < n; i++)
            {
                if (!_sepOn[i]) continue;
                var pa = pos[i];
                var sa = _sepSize[i];
                int bx = (int)MathF.Floor(pa.X * inv), bz = (int)MathF.Floor(pa.Z * inv);
                int seenCount = 0;
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int bucket = Bucket(bx + dx, bz + dz, mask);
                    if (seen[..seenCount].Contains(bucket)) continue;
                    seen[seenCount++] = bucket;
                    for (int j = _bucketHeads[bucket]; j >= 0; j = _bucketNext[j])
                    {
                        if (j <= i) continue;
                        if (!_sepOn[j]) continue;
                        var pb = pos[j];
                        var sb = _sepSize[j];
                        float want = sa.X + sb.X;
                        float ddx = pb.X - pa.X, ddz = pb.Z - pa.Z;
                        float l2 = ddx * ddx + ddz * ddz;
                        if (l2 >= want * want) continue;
                        if (MathF.Abs(pb.Y - pa.Y) > Math.Max(sa.Y, sb.Y)) continue;
                        float l = MathF.Sqrt(l2);
                        // Coincident agents split along a direction fixed by their order, so runs repeat.
                        var dir = l > 1e-5f ? new Vector2(ddx, ddz) / l : new Vector2(MathF.Cos(i * 2.399f + j), MathF.Sin(i * 2.399f + j));
                        float half = (want - l) * 0.5f;
                        var da = -dir * half + Sidestep(_sepVel[i], dir) * half;
                        var db = dir * half + Sidestep(_sepVel[j], -dir) * half;
                        pos[i] += new Vector3(da.X, 0, da.Y);
                        pos[j] += new Vector3(db.X, 0, db.Y);
                        moved = true;
                        pa = pos[i];
                    }
                }
            }
        }
        if (!moved) return;
        for (int i = 0; i < n; i++)
            if (_sepOn[i]) _agents[i].Simulated = pos[i];
    }

    private static Vector2 Sidestep(Vector2 velocity, Vector2 towardsOther)
    {
        float speed = velocity.Length();
        if (speed < 0.1f) return Vector2.Zero;
        var heading = velocity / speed;
        if (Vector2.Dot(heading, towardsOther) < 0.7f) return Vector2.Zero;
        return new Vector2(heading.Y, -heading.X);
    }

    private static int Bucket(int x, int z, int mask) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (uint)mask);

}
