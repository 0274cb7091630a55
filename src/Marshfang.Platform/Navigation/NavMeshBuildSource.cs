using System.Numerics;
using Marshfang.Platform.Geometry;

namespace Marshfang.Platform.Navigation;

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
