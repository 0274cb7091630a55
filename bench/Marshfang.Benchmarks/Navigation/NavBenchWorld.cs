/*
 * Makes repeatable input for the navigation benchmarks: heights come from formulas alone, and
 * random draws from seeded generators. Terrain gives the ground, Sources stands obstacles on
 * heights sampled from it, and Build hands both to the mesh builder. RandomPoints then works on
 * the finished mesh. Nothing is kept between calls, so callers pass the height field or mesh on
 * themselves.
 */
using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Navigation;

namespace Marshfang.Benchmarks.Navigation;

/// <summary>
/// A 400 x 400 m delta-like terrain for navigation benchmarks: rolling ground, a river with steep banks through
/// the middle, a shallow ford, a lake in the east, and 300 tree trunks and 40 huts as obstacles.
/// </summary>
public static class NavBenchWorld
{
    public const float WaterLevel = 0f;

    public static HeightField Terrain()
    {
        // 401 samples 1 m apart span 400 m, so i = 200 falls on x = 0.
        var hf = new HeightField(401, 401, 1f, new Vector3(-200, 0, -200));
        for (int j = 0; j < 401; j++)
        {
            for (int i = 0; i < 401; i++)
            {
                float x = i - 200f, z = j - 200f;
                float h = 1.5f + 1.2f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 0.4f * MathF.Sin(x * 0.11f + z * 0.07f);
                h += Math.Max(0, z - 40) * 0.02f; // rising to the north
                // Distance in x from a winding centre line. The bed reaches 12 m out, then the
                // bank climbs for 4 m: from -3 to 3, or from -0.4 to 1.6 at the ford. Math.Min
                // keeps ground that is already lower.
                float river = MathF.Abs(x - 12 * MathF.Sin(z * 0.02f));
                bool ford = Math.Abs(z) < 15;
                if (river < 12) h = ford ? -0.4f : -3f; // the ford in the middle
                else if (river < 16) h = Math.Min(h, ford ? -0.4f + (river - 12) * 0.5f : -3f + (river - 12) * 1.5f);
                float lake = Vector2.Distance(new Vector2(x, z), new Vector2(120, -20));
                if (lake < 50) h = -4f;
                else if (lake < 56) h = Math.Min(h, -4f + (lake - 50));
                hf[i, j] = h;
            }
        }
        return hf;
    }

    public static List<NavMeshBuildSource> Sources(HeightField hf)
    {
        var list = new List<NavMeshBuildSource> { NavMeshBuildSource.Terrain(hf) };
        var rng = new Random(7);
        var trunk = NavMeshBuildSource.Box(new Vector3(0.6f, 6, 0.6f), Matrix4x4.Identity).Mesh!;
        for (int t = 0; t < 300; t++)
        {
            // The huts go on drawing from this same generator, so one extra draw here moves every
            // later obstacle.
            float x = rng.NextSingle() * 380 - 190, z = rng.NextSingle() * 380 - 190;
            var m = Matrix4x4.CreateRotationY(rng.NextSingle() * 3) * Matrix4x4.CreateTranslation(x, hf.SampleHeight(x, z) + 2.5f, z);
            list.Add(NavMeshBuildSource.FromMesh(trunk, m, walkable: false));
        }
        for (int t = 0; t < 40; t++)
        {
            float x = rng.NextSingle() * 380 - 190, z = rng.NextSingle() * 380 - 190;
            var m = Matrix4x4.CreateRotationY(rng.NextSingle() * 3) * Matrix4x4.CreateTranslation(x, hf.SampleHeight(x, z) + 1.5f, z);
            list.Add(NavMeshBuildSource.Box(new Vector3(5, 3, 4), m));
        }
        return list;
    }

    /// <summary>
    /// The ford lies 0.4 m under the water level, within the 1 m limit; the river bed at 3 m and
    /// the lake at 4 m exceed it.
    /// </summary>
    public static NavMeshBuildSettings Settings() => new() { CellSize = 0.5f, WaterLevel = WaterLevel, MaxWaterDepth = 1f };

    public static NavMeshData Build()
    {
        var hf = Terrain();
        return NavMeshBuilder.Build(Settings(), Sources(hf));
    }

    /// <summary>Points on the walkable area (area 0) of the mesh, fixed by the seed.</summary>
    public static Vector3[] RandomPoints(NavMeshData data, int count, int seed)
    {
        var rng = new Random(seed);
        var pts = new List<Vector3>();
        while (pts.Count < count)
        {
            var p = new Vector3(rng.NextSingle() * 390 - 195, 5, rng.NextSingle() * 390 - 195);
            // A miss is drawn again until count is reached, so the mesh must have area 0 polygons
            // within reach.
            if (data.SamplePosition(p, 10, 1, out var hit)) pts.Add(hit.Position);
        }
        return pts.ToArray();
    }
}
