using System.Numerics;

namespace Marshfang.Platform;

/// <summary>How far a path query got.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested end point.</summary>
    PathComplete,

    /// <summary>The end cannot be reached: the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>No path: the start is not on the mesh (or no mesh exists).</summary>
    PathInvalid,
}

/// <summary>The result of <see cref="NavMesh.SamplePosition"/> and similar point queries.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh (its Y is the mesh surface).</summary>
    public Vector3 Position;

    /// <summary>Up direction of the surface at <see cref="Position"/>.</summary>
    public Vector3 Normal;

    /// <summary>3D distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>Area mask of the polygon found (one bit set).</summary>
    public int Mask;

    /// <summary>True when something was found.</summary>
    public bool Hit;
}

/// <summary>
/// A path result holder: the corner points from start to end and the status. Reuse one instance across queries
/// to avoid allocating; <see cref="GetCornersNonAlloc"/> copies without allocating.
/// </summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corner points (start first, end last).</summary>
    public Vector3[] Corners => CornerList.ToArray();

    public int CornerCount => CornerList.Count;

    public Vector3 GetCorner(int index) => CornerList[index];

    /// <summary>Copies up to <c>results.Length</c> corners; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerList.Count);
        for (int i = 0; i < n; i++) results[i] = CornerList[i];
        return n;
    }

    /// <summary>Length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < CornerList.Count; i++) l += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return l;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>Agent dimensions and rasterisation settings for building a navigation mesh.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Agents keep this far from walls and ledges: the walkable area is eroded by it.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Free height needed above a surface for it to be walkable.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable slope, degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest height difference an agent steps up or down between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Size of the rasterisation cells on the ground plane, world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Longest side of a polygon, in cells.</summary>
    public int MaxPolygonCells { get; set; } = 64;

    /// <summary>Surfaces below this height become the water area. Null: no water.</summary>
    public float? WaterLevel { get; set; }

    /// <summary>Surfaces deeper than this below <see cref="WaterLevel"/> are left out of the mesh.</summary>
    public float MaxWaterDepth { get; set; } = float.PositiveInfinity;

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting that is out of range.</summary>
    public void Validate()
    {
        static void Check(bool ok, string name, string expected)
        {
            if (!ok) throw new ArgumentException($"navigation build setting {name}: expected {expected}", name);
        }
        Check(AgentRadius >= 0 && float.IsFinite(AgentRadius), nameof(AgentRadius), "a finite value >= 0");
        Check(AgentHeight > 0 && float.IsFinite(AgentHeight), nameof(AgentHeight), "a finite value > 0");
        Check(MaxSlope >= 0 && MaxSlope < 90, nameof(MaxSlope), "degrees in [0, 90)");
        Check(StepHeight >= 0 && float.IsFinite(StepHeight), nameof(StepHeight), "a finite value >= 0");
        Check(CellSize > 0 && float.IsFinite(CellSize), nameof(CellSize), "a finite value > 0");
        Check(MaxPolygonCells >= 1, nameof(MaxPolygonCells), "at least 1");
        Check(WaterLevel is null || float.IsFinite(WaterLevel.Value), nameof(WaterLevel), "a finite height or none");
        Check(MaxWaterDepth >= 0, nameof(MaxWaterDepth), "a value >= 0");
    }
}

/// <summary>One piece of geometry fed to the builder: a height field or a triangle mesh placed by a world matrix.</summary>
public sealed class NavMeshBuildSource
{
    private NavMeshBuildSource(HeightField? heightField, MeshData? mesh, Matrix4x4 world, bool walkable, byte area)
    {
        HeightField = heightField;
        Mesh = mesh;
        World = world;
        Walkable = walkable;
        Area = area;
    }

    public HeightField? HeightField { get; }
    public MeshData? Mesh { get; }
    public Matrix4x4 World { get; }

    /// <summary>False for obstacles: their surfaces block and are never walked on.</summary>
    public bool Walkable { get; }

    /// <summary>Area given to walkable surfaces of this source (water still wins below the water level).</summary>
    public byte Area { get; }

    public static NavMeshBuildSource Terrain(HeightField heightField, byte area = NavMesh.WalkableArea) =>
        new(heightField ?? throw new ArgumentNullException(nameof(heightField)), null, Matrix4x4.Identity, true, area);

    public static NavMeshBuildSource FromMesh(MeshData mesh, Matrix4x4 world, bool walkable = true, byte area = NavMesh.WalkableArea) =>
        new(null, mesh ?? throw new ArgumentNullException(nameof(mesh)), world, walkable, area);

    /// <summary>A solid box obstacle (or walkable block) of full size <paramref name="size"/> centred by <paramref name="world"/>.</summary>
    public static NavMeshBuildSource Box(Vector3 size, Matrix4x4 world, bool walkable = false, byte area = NavMesh.WalkableArea) =>
        FromMesh(BoxMesh(size), world, walkable, area);

    internal static MeshData BoxMesh(Vector3 size)
    {
        var h = size * 0.5f;
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        // Faces wound so that cross(b - a, c - a) points outwards.
        int[] quads =
        {
            2, 6, 7, 3, // top (+Y)
            0, 1, 5, 4, // bottom (-Y)
            1, 3, 7, 5, // +X
            0, 4, 6, 2, // -X
            4, 5, 7, 6, // +Z
            0, 2, 3, 1, // -Z
        };
        var idx = new List<int>();
        for (int q = 0; q < quads.Length; q += 4)
        {
            idx.Add(quads[q]); idx.Add(quads[q + 1]); idx.Add(quads[q + 2]);
            idx.Add(quads[q]); idx.Add(quads[q + 2]); idx.Add(quads[q + 3]);
        }
        return new MeshData { Name = "box", Positions = p, Indices = idx.ToArray() };
    }
}

/// <summary>
/// Implemented by scene components that contribute geometry to a <see cref="NavMeshSurface"/> build (terrain,
/// static colliders, walkable props).
/// </summary>
public interface INavMeshSourceProvider
{
    void CollectNavMeshSources(List<NavMeshBuildSource> sources);
}
