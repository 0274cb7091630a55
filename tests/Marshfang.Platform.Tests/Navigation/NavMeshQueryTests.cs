using System.Numerics;
using Marshfang.Platform.Navigation;

namespace Marshfang.Platform.Tests.Navigation;

public class NavMeshQueryTests
{
    [Fact]
    public void Path_around_a_box_is_the_shortest_and_stays_on_the_mesh()
    {
        // A 4 x 4 m box in the middle of a 40 m field; the agent radius (0.5) widens it to 5 x 5.
        var data = NavFixtures.Build(NavFixtures.Flat(), NavFixtures.Box(new Vector3(20, 1, 20), new Vector3(4, 2, 4)));
        using var w = NavFixtures.World(data);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 20), new Vector3(35, 0, 20), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new Vector3(5, 0, 20), path.GetCorner(0), new Vec3Tolerance(0.01f));
        Assert.Equal(new Vector3(35, 0, 20), path.GetCorner(path.CornerCount - 1), new Vec3Tolerance(0.01f));
        // Around the widened box: two legs to its corners and the 5 m side between them.
        float shortest = 2 * MathF.Sqrt(12.5f * 12.5f + 2.5f * 2.5f) + 5f;
        Assert.InRange(path.Length, shortest - 0.3f, shortest + 0.3f);
        Assert.InRange(path.CornerCount, 3, 5);
        Assert.True(NavFixtures.StaysOnMesh(path));
        // Never closer to the box than the radius allows: its corners are the nearest points.
        foreach (var corner in new[] { new Vector2(18, 18), new Vector2(22, 18), new Vector2(18, 22), new Vector2(22, 22) })
            Assert.True(NavFixtures.Clearance(path, corner) >= 0.45f, $"path passes {NavFixtures.Clearance(path, corner)} from {corner}");
    }

    [Fact]
    public void Paths_among_scattered_obstacles_are_never_longer_than_the_grid_route()
    {
        // Forty boxes on a 100 m field. An 8-connected route over the mesh's own cells is a valid path, so the
        // pulled path must not be longer (up to the cell-centre slack at both ends), and is usually a few per cent shorter.
        var rng = new Random(5);
        var boxes = new List<NavMeshBuildSource>();
        for (int i = 0; i < 40; i++)
            boxes.Add(NavFixtures.Box(new Vector3(rng.NextSingle() * 80 + 10, 1, rng.NextSingle() * 80 + 10), new Vector3(1 + rng.NextSingle() * 6, 2, 1 + rng.NextSingle() * 6)));
        var data = NavFixtures.Build(NavFixtures.Flat(100), boxes.ToArray());
        using var w = NavFixtures.World(data);
        var path = new NavMeshPath();
        int compared = 0;
        float ratioSum = 0;
        while (compared < 30)
        {
            var a = new Vector3(rng.NextSingle() * 100, 0, rng.NextSingle() * 100);
            var b = new Vector3(rng.NextSingle() * 100, 0, rng.NextSingle() * 100);
            if (!NavMesh.SamplePosition(a, out var ha, 3, NavMesh.AllAreas) || !NavMesh.SamplePosition(b, out var hb, 3, NavMesh.AllAreas)) continue;
            if (Vector3.Distance(ha.Position, hb.Position) < 10) continue;
            Assert.True(NavMesh.CalculatePath(ha.Position, hb.Position, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            Assert.True(NavFixtures.StaysOnMesh(path), NavFixtures.LastOff);
            float grid = GridRoute(data, ha.Position, hb.Position);
            Assert.True(path.Length <= grid + 2 * data.CellSize, $"{ha.Position} to {hb.Position}: {path.Length} against the grid's {grid}");
            ratioSum += path.Length / grid;
            compared++;
        }
        Assert.True(ratioSum / compared < 0.98f, $"mean ratio to the grid route {ratioSum / compared}");
    }

    /// <summary>Dijkstra over the mesh's walkable cells, 8-connected without cutting blocked corners.</summary>
    private static float GridRoute(NavMeshData data, Vector3 from, Vector3 to)
    {
        int w = data.Width, d = data.Depth;
        var dist = new float[w * d];
        Array.Fill(dist, float.MaxValue);
        int s = data.CellIndex(from.X, from.Z), t = data.CellIndex(to.X, to.Z);
        bool Open(int x, int z) => x >= 0 && z >= 0 && x < w && z < d && (data.Flags[z * w + x] & NavMeshData.FlagWalkable) != 0;
        var queue = new PriorityQueue<int, float>();
        dist[s] = 0;
        queue.Enqueue(s, 0);
        while (queue.TryDequeue(out int c, out float dc))
        {
            if (dc > dist[c]) continue;
            if (c == t) break;
            int cx = c % w, cz = c / w;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if ((dx == 0 && dz == 0) || !Open(cx + dx, cz + dz)) continue;
                if (dx != 0 && dz != 0 && (!Open(cx + dx, cz) || !Open(cx, cz + dz))) continue;
                int n = (cz + dz) * w + cx + dx;
                float nd = dc + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f) * data.CellSize;
                if (nd < dist[n])
                {
                    dist[n] = nd;
                    queue.Enqueue(n, nd);
                }
            }
        }
        return dist[t];
    }

    [Fact]
    public void Straight_path_on_open_ground_has_two_corners()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(3, 0, 3), new Vector3(37, 0, 31), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(Vector2.Distance(new(3, 3), new(37, 31)), path.Length, 3);
    }

    [Theory]
    // A wall across the whole field with one gap: a 2 m gap lets a 0.5 m radius agent through, a 0.8 m one does not.
    [InlineData(2.0f, true)]
    [InlineData(0.8f, false)]
    public void Narrow_gap_is_used_only_when_the_agent_fits(float gap, bool passes)
    {
        float half = gap / 2;
        var data = NavFixtures.Build(NavFixtures.Flat(),
            NavFixtures.Box(new Vector3((10 - half) / 2, 1, 20), new Vector3(10 - half, 2, 1)),
            NavFixtures.Box(new Vector3(10 + half + (30 - half) / 2, 1, 20), new Vector3(30 - half, 2, 1)));
        using var w = NavFixtures.World(data);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(30, 0, 5), new Vector3(30, 0, 35), NavMesh.AllAreas, path));

        if (passes)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            Assert.True(NavFixtures.StaysOnMesh(path));
            // Through the gap at x = 10: corners hug the gap's far (east) end, which is on the way.
            Assert.Contains(path.Corners, c => MathF.Abs(c.Z - 20) < 1.1f && c.X > 10 && c.X < 10 + half);
            float viaGap = Vector2.Distance(new(30, 5), new(10 + half - 0.5f, 19.5f)) + 1 + Vector2.Distance(new(10 + half - 0.5f, 20.5f), new(30, 35));
            Assert.InRange(path.Length, viaGap - 0.5f, viaGap + 0.5f);
        }
        else
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
            Assert.True(path.GetCorner(path.CornerCount - 1).Z < 20);
        }
    }

    [Fact]
    public void Unreachable_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A plateau 5 m high with cliff sides: walkable on top, but no way up.
        var hf = NavFixtures.WithPlateau(40, 25, 15, 35, 25, 5f);
        using var w = NavFixtures.World(NavFixtures.Build(hf));
        var path = new NavMeshPath();
        Assert.True(NavMesh.SamplePosition(new Vector3(27, 5, 20), out var top, 0.5f, NavMesh.AllAreas), "the plateau top is on the mesh");

        // Nearer the plateau's west side than any other.
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 20), new Vector3(27, 5, 20), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        Assert.Equal(0, end.Y, 2);
        // The foot of the cliff facing the target: x just short of 24 (cliff ramp plus radius).
        Assert.InRange(end.X, 22.5f, 24.5f);
        Assert.InRange(end.Z, 19f, 21f);
        Assert.True(NavFixtures.StaysOnMesh(path));
    }

    [Fact]
    public void Start_off_the_mesh_gives_no_path()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(100, 0, 100), new Vector3(10, 0, 10), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(NavMesh.CalculatePath(new Vector3(10, 0, 10), new Vector3(20, 0, 20), 0, path));
    }

    [Fact]
    public void No_mesh_answers_nothing_found()
    {
        using var w = new Hosting.HeadlessWorld();
        var path = new NavMeshPath();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 100, NavMesh.AllAreas));
        Assert.False(hit.Hit);
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.False(NavMesh.IsOnNavMesh(Vector3.Zero));
    }

    [Fact]
    public void Area_names_and_masks()
    {
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.Equal(1, NavMesh.GetAreaFromName("Not Walkable"));
        Assert.Equal(3, NavMesh.GetAreaFromName("Water"));
        Assert.Equal(-1, NavMesh.GetAreaFromName("Lava"));
        Assert.Equal(-1, NavMesh.AllAreas);
    }

    /// <summary>Ground at 0 for x &lt; 20, a shallow pool (0.5 deep) over 20..30 and a deep one (3 m) beyond, water at 0.</summary>
    private static NavMeshData Shore()
    {
        var hf = NavFixtures.Flat();
        for (int j = 0; j <= 40; j++)
            for (int i = 0; i <= 40; i++) hf[i, j] = i <= 20 ? 0.5f : i <= 30 ? -0.5f : -3f;
        return NavFixtures.Build(new NavMeshBuildSettings { WaterLevel = 0, MaxWaterDepth = 1, MaxSlope = 60 }, hf);
    }

    public static TheoryData<Vector3, float, int, bool, float> SampleCases => new()
    {
        // point, max distance, area mask, found, expected x of the hit (NaN: the point's own x)
        { new Vector3(10, 1.5f, 10), 1.1f, NavMesh.AllAreas, true, float.NaN },   // 1 m above dry ground
        { new Vector3(10, 1.5f, 10), 0.9f, NavMesh.AllAreas, false, 0 },          // just out of reach
        { new Vector3(25, -0.5f, 10), 0.1f, 1 << 3, true, float.NaN },            // in the shallow pool, water mask
        { new Vector3(25, -0.5f, 10), 0.1f, 1, false, 0 },                        // walkable mask only: shore is too far
        { new Vector3(25, -0.5f, 10), 6f, 1, true, 20.5f },                       // ... until the distance reaches the shore
        { new Vector3(35, -3f, 10), 0.5f, NavMesh.AllAreas, false, 0 },           // deep water is not in the mesh
        { new Vector3(10, 0.5f, 10), 5f, 0, false, 0 },                           // empty mask
        { new Vector3(-300, 0.5f, 10), 301f, NavMesh.AllAreas, true, 0.5f },      // far outside the grid, within reach
        { new Vector3(-300, 0.5f, 10), 299f, NavMesh.AllAreas, false, 0 },        // ... and just out of it
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void SamplePosition_honours_distance_and_area_mask(Vector3 point, float maxDistance, int mask, bool found, float hitX)
    {
        using var w = NavFixtures.World(Shore());
        Assert.Equal(found, NavMesh.SamplePosition(point, out var hit, maxDistance, mask));
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        Assert.True(hit.Distance <= maxDistance);
        Assert.Equal(hit.Distance, Vector3.Distance(point, hit.Position), 3);
        Assert.NotEqual(0, hit.Mask & mask);
        Assert.Equal(float.IsNaN(hitX) ? point.X : hitX, hit.Position.X, 1);
    }

    [Fact]
    public void Area_mask_steers_paths_around_water()
    {
        // A pool across the middle of the field with a dry strip along its north end.
        var hf = NavFixtures.Flat(40, 0.5f);
        for (int j = 0; j <= 32; j++)
            for (int i = 15; i <= 25; i++) hf[i, j] = -0.3f;
        using var w = NavFixtures.World(NavFixtures.Build(new NavMeshBuildSettings { WaterLevel = 0, MaxSlope = 60 }, hf));
        var any = new NavMeshPath();
        var dry = new NavMeshPath();
        var start = new Vector3(5, 0.5f, 10);
        var end = new Vector3(35, 0.5f, 10);

        NavMesh.CalculatePath(start, end, NavMesh.AllAreas, any);
        NavMesh.CalculatePath(start, end, 1 << NavMesh.WalkableArea, dry);

        Assert.Equal(NavMeshPathStatus.PathComplete, any.Status);
        Assert.Equal(NavMeshPathStatus.PathComplete, dry.Status);
        Assert.True(any.Length < 33, $"the wading path is nearly straight, was {any.Length}");
        Assert.True(dry.Length > 45, $"the dry path goes round the pool, was {dry.Length}");
        Assert.True(NavFixtures.StaysOnMesh(dry, 1));
    }

    [Theory]
    // A block on the ground: low enough to step onto, or too high.
    [InlineData(0.3f, NavMeshPathStatus.PathComplete)]
    [InlineData(1.0f, NavMeshPathStatus.PathPartial)]
    public void Walkable_props_join_the_mesh_within_step_height(float height, NavMeshPathStatus expected)
    {
        var block = NavFixtures.Box(new Vector3(20, height / 2, 20), new Vector3(8, height, 8), walkable: true);
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat(), block));
        var path = new NavMeshPath();

        Assert.True(NavMesh.SamplePosition(new Vector3(20, height, 20), out var top, 0.05f, NavMesh.AllAreas));
        Assert.Equal(height, top.Position.Y, 3);
        NavMesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(20, height, 20), NavMesh.AllAreas, path);
        Assert.Equal(expected, path.Status);
    }

    [Fact]
    public void Steep_slopes_are_not_walkable()
    {
        // Ground rising 2 m per metre between x = 20 and x = 22 (63 degrees).
        var hf = NavFixtures.Flat();
        for (int j = 0; j <= 40; j++)
            for (int i = 21; i <= 40; i++) hf[i, j] = i == 21 ? 2 : 4;
        using var w = NavFixtures.World(NavFixtures.Build(hf));
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(21, 3, 10), NavMesh.AllAreas, 1f));
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(30, 4, 10)));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(5, 0, 10), new Vector3(30, 4, 10), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }
}

internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vec3Tolerance(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
