using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;

namespace Marshfang.Platform.Tests.Navigation;

/// <summary>Small worlds for navigation tests: flat or shaped height fields with boxes placed on them.</summary>
internal static class NavFixtures
{
    public static HeightField Flat(int size = 40, float height = 0f)
    {
        var hf = new HeightField(size + 1, size + 1, 1f, Vector3.Zero);
        Array.Fill(hf.Heights, height);
        return hf;
    }

    /// <summary>A square plateau (cliff sides) standing <paramref name="height"/> above flat ground.</summary>
    public static HeightField WithPlateau(int size, int x0, int z0, int x1, int z1, float height)
    {
        var hf = Flat(size);
        for (int j = z0; j <= z1; j++)
            for (int i = x0; i <= x1; i++) hf[i, j] = height;
        return hf;
    }

    public static NavMeshBuildSource Box(Vector3 centre, Vector3 size, bool walkable = false) =>
        NavMeshBuildSource.Box(size, Matrix4x4.CreateTranslation(centre), walkable);

    public static NavMeshData Build(HeightField hf, params NavMeshBuildSource[] extra) => Build(new NavMeshBuildSettings(), hf, extra);

    public static NavMeshData Build(NavMeshBuildSettings settings, HeightField hf, params NavMeshBuildSource[] extra)
    {
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Terrain(hf) };
        sources.AddRange(extra);
        return NavMeshBuilder.Build(settings, sources);
    }

    /// <summary>A world with the mesh registered for the static queries.</summary>
    public static HeadlessWorld World(NavMeshData data)
    {
        var w = new HeadlessWorld();
        NavMesh.AddNavMeshData(data);
        return w;
    }

    /// <summary>True when every point along the path (every 5 cm) lies over the mesh (areas in the mask) near its surface.</summary>
    public static bool StaysOnMesh(NavMeshPath path, int areaMask = NavMesh.AllAreas)
    {
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                if (!NavMesh.IsOnNavMesh(p, areaMask, 0.5f)) { LastOff = $"off at {p} between {a} and {b}; corners " + string.Join(" ", path.Corners.Select(c => $"({c.X:0.000},{c.Z:0.000})")); return false; }
            }
        }
        return true;
    }

    public static string LastOff = "";

    /// <summary>Smallest distance on the ground plane from the path's segments to a point.</summary>
    public static float Clearance(NavMeshPath path, Vector2 point)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = new Vector2(path.GetCorner(i - 1).X, path.GetCorner(i - 1).Z);
            var b = new Vector2(path.GetCorner(i).X, path.GetCorner(i).Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = Math.Min(best, Vector2.Distance(a + ab * t, point));
        }
        return best;
    }
}
