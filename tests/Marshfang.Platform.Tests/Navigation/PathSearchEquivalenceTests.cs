using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Navigation;

namespace Marshfang.Platform.Tests.Navigation;

/// <summary>
/// The path search is tuned for speed; these queries hold it to the plain search it replaced: the same status,
/// the same ends, the same corridor through the same portals and so the same corners, bit for bit.
/// </summary>
public class PathSearchEquivalenceTests
{
    /// <summary>
    /// A 160 x 160 m swamp: rolling ground, a river with steep banks and a shallow ford, a pond, trunks and huts,
    /// so queries go round obstacles, cross water or are cut off by it.
    /// </summary>
    private static readonly Lazy<NavMeshData> Swamp = new(() =>
    {
        var hf = new HeightField(161, 161, 1f, new Vector3(-80, 0, -80));
        for (int j = 0; j < 161; j++)
        {
            for (int i = 0; i < 161; i++)
            {
                float x = i - 80f, z = j - 80f;
                float h = 1.5f + 1.2f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.06f) + 0.4f * MathF.Sin(x * 0.2f + z * 0.13f);
                float river = MathF.Abs(x - 8 * MathF.Sin(z * 0.05f));
                bool ford = Math.Abs(z) < 8;
                if (river < 7) h = ford ? -0.4f : -3f;
                else if (river < 10) h = Math.Min(h, ford ? -0.4f + (river - 7) * 0.5f : -3f + (river - 7) * 1.5f);
                float pond = Vector2.Distance(new Vector2(x, z), new Vector2(45, -30));
                if (pond < 15) h = -4f;
                else if (pond < 20) h = Math.Min(h, -4f + (pond - 15));
                hf[i, j] = h;
            }
        }
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Terrain(hf) };
        var rng = new Random(11);
        for (int t = 0; t < 90; t++)
        {
            float x = rng.NextSingle() * 150 - 75, z = rng.NextSingle() * 150 - 75;
            var world = Matrix4x4.CreateRotationY(rng.NextSingle() * 3) * Matrix4x4.CreateTranslation(x, hf.SampleHeight(x, z) + 1.5f, z);
            var size = t < 75 ? new Vector3(0.6f, 4, 0.6f) : new Vector3(5, 3, 4);
            sources.Add(NavMeshBuildSource.Box(size, world));
        }
        return NavMeshBuilder.Build(new NavMeshBuildSettings { CellSize = 0.5f, WaterLevel = 0f, MaxWaterDepth = 1f }, sources);
    });

    public static TheoryData<string, int, float, int, int, bool> Cases => new()
    {
        // name, area mask, water cost, most expanded polygons, seed, portals one at a time
        { "all areas, water costs double", NavMesh.AllAreas, 2f, 65536, 1, false },
        { "walkable only", 1, 2f, 65536, 2, false },
        { "water as cheap as land", NavMesh.AllAreas, 1f, 65536, 3, false },
        { "water five times dearer", NavMesh.AllAreas, 5f, 65536, 4, false },
        { "search gives up early", NavMesh.AllAreas, 2f, 40, 5, false },
        { "portals one at a time", NavMesh.AllAreas, 2f, 65536, 6, true },
        { "portals one at a time, walkable only", 1, 2f, 65536, 7, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Random_queries_give_the_same_paths_as_the_plain_search(string name, int areaMask, float waterCost, int maxNodes, int seed, bool scalar)
    {
        var mesh = Swamp.Value;
        var reference = new ReferencePathSearch(mesh);
        int oldMax = mesh.MaxSearchNodes;
        mesh.MaxSearchNodes = maxNodes;
        NavMeshData.ScalarPortals = scalar;
        try
        {
            var costs = new float[NavMesh.AreaCount];
            Array.Fill(costs, 1f);
            costs[NavMesh.WaterArea] = waterCost;
            var rng = new Random(seed);
            List<int> corridor = new(), links = new(), refCorridor = new(), refLinks = new();
            List<Vector3> corners = new(), refCorners = new();
            var statuses = new HashSet<NavMeshPathStatus>();
            for (int q = 0; q < 1200; q++)
            {
                // Mostly ends anywhere on the map (on the mesh, in the river, inside a hut, on a cut-off bank);
                // every fourth query a short hop, and a few ends beyond the map's edge.
                var a = new Vector3(rng.NextSingle() * 160 - 80, 1, rng.NextSingle() * 160 - 80);
                var b = q % 4 == 3
                    ? a + new Vector3(rng.NextSingle() * 30 - 15, 0, rng.NextSingle() * 30 - 15)
                    : new Vector3(rng.NextSingle() * 170 - 85, 1, rng.NextSingle() * 170 - 85);
                var status = mesh.FindCorridor(a, b, areaMask, costs, NavMesh.QueryExtent, corridor, links, out var s, out var e);
                var refStatus = reference.FindCorridor(a, b, areaMask, costs, NavMesh.QueryExtent, refCorridor, refLinks, out var rs, out var re);
                string at = $"{name}, query {q} from {a} to {b}";
                Assert.True(status == refStatus, $"{at}: {status} against {refStatus}");
                statuses.Add(status);
                if (status == NavMeshPathStatus.PathInvalid) continue;
                Assert.True(s == rs && e == re, $"{at}: ends {s} {e} against {rs} {re}");
                Assert.True(corridor.SequenceEqual(refCorridor), $"{at}: corridor of {corridor.Count} polygons against {refCorridor.Count}");
                Assert.True(links.SequenceEqual(refLinks), $"{at}: portals differ");
                mesh.StringPull(s, e, links, 0, corners, areaMask);
                mesh.StringPull(rs, re, refLinks, 0, refCorners, areaMask);
                Assert.True(corners.SequenceEqual(refCorners), $"{at}: corners differ");
            }
            // The queries reached complete and partial paths alike (and, for random starts, invalid ones).
            Assert.Contains(NavMeshPathStatus.PathPartial, statuses);
            if (maxNodes > 1000) Assert.Contains(NavMeshPathStatus.PathComplete, statuses);
        }
        finally
        {
            mesh.MaxSearchNodes = oldMax;
            NavMeshData.ScalarPortals = false;
        }
    }

    [Theory]
    [InlineData(NavMesh.AllAreas, 8)]
    [InlineData(1, 9)]
    [InlineData(1 << NavMesh.WaterArea, 10)]
    public void Straight_line_checks_agree_with_the_plain_check(int areaMask, int seed)
    {
        var mesh = Swamp.Value;
        var reference = new ReferencePathSearch(mesh);
        var rng = new Random(seed);
        int clear = 0;
        for (int q = 0; q < 4000; q++)
        {
            // Long and short segments, some along a grid line or through cell corners (whole and half metres).
            var a = new Vector3(rng.NextSingle() * 160 - 80, 1, rng.NextSingle() * 160 - 80);
            float reach = q % 2 == 0 ? 6 : 60;
            var b = a + new Vector3(rng.NextSingle() * 2 * reach - reach, 0, rng.NextSingle() * 2 * reach - reach);
            if (q % 5 == 0)
            {
                a = new Vector3(MathF.Round(a.X * 2) / 2, 1, MathF.Round(a.Z * 2) / 2);
                b = new Vector3(MathF.Round(b.X * 2) / 2, 1, q % 10 == 0 ? a.Z : MathF.Round(b.Z * 2) / 2);
            }
            bool expected = reference.LineOfSight(a, b, areaMask);
            Assert.True(mesh.LineOfSight(a, b, areaMask) == expected, $"segment {q} from {a} to {b}: expected {expected}");
            if (expected) clear++;
        }
        // Both answers came up.
        Assert.InRange(clear, 1, 3999);
    }
}
