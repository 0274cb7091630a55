using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>
/// A water surface at <see cref="level"/> over the part of the terrain that lies below it, within an area:
/// a grid whose vertex colours carry the water tint and, in alpha, how deep it is there (the shader adds waves).
/// </summary>
public sealed class SwampWater : Component
{
    public SwampTerrain? terrain;
    public float level;
    public Vector2 areaMin = new(-1000, -1000);
    public Vector2 areaMax = new(1000, 1000);
    /// <summary>Cell size of the grid near the shore; the height field's own cell size (the default) puts the soft edge on the real shoreline.</summary>
    public float gridSize = 0f;

    /// <summary>Depth (m) beyond which two-by-two blocks of cells are laid as one.</summary>
    public float coarseDepth = 1.5f;
    public Color shallowColor = new(0.3f, 0.42f, 0.3f);
    public Color deepColor = new(0.05f, 0.17f, 0.16f);

    /// <summary>Depth (m) at which the water reads as fully deep.</summary>
    public float deepAt = 4f;

    [NonSerializedField] public MeshData? mesh;

    protected override void Awake()
    {
        terrain ??= GameObject.FindObjectOfType<SwampTerrain>();
        if (terrain == null)
        {
            Engine.Log.Warning($"{Name}: no terrain for the water surface.");
            return;
        }
        float grid = gridSize > 0f ? gridSize : terrain.HeightField.CellSize;
        mesh = Build(terrain.HeightField, level, areaMin, areaMax, grid, shallowColor, deepColor, deepAt, coarseDepth);
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.material = new Material("Water", Color.White, MaterialKind.Water, Shading.Smooth);
        renderer.castShadows = false;
        AddSurfaceVolume(terrain.HeightField);
    }

    /// <summary>The part of the area that the height field covers, as (x0, z0, x1, z1) in world units.</summary>
    private static (float X0, float Z0, float X1, float Z1) CoveredArea(HeightField field, Vector2 areaMin, Vector2 areaMax) =>
        (MathF.Max(areaMin.X, field.Origin.X), MathF.Max(areaMin.Y, field.Origin.Z),
         MathF.Min(areaMax.X, field.Origin.X + field.SizeX), MathF.Min(areaMax.Y, field.Origin.Z + field.SizeZ));

    /// <summary>
    /// A thin trigger slab whose top is the water surface, on the Water layer and marked as water, so rays find
    /// the surface while bodies pass through it.
    /// </summary>
    private void AddSurfaceVolume(HeightField field)
    {
        GameObject.Layer = Layers.Water;
        if (GetComponent<QVWater>() == null) GameObject.AddComponent<QVWater>();
        var (x0, z0, x1, z1) = CoveredArea(field, areaMin, areaMax);
        if (x1 <= x0 || z1 <= z0) return;
        const float thickness = 0.25f;
        var box = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var centre = new Vector3((x0 + x1) * 0.5f, level - thickness * 0.5f, (z0 + z1) * 0.5f);
        box.Center = Transform.InverseTransformPoint(centre);
        box.Size = new Vector3(x1 - x0, thickness, z1 - z0);
    }

    /// <summary>
    /// How the water grid stores the depth in its vertex alpha: 0 is half a metre above the water (dry land), 1 is
    /// four metres deep. The shader reads it back to fade the water out towards the shore, so the line where it
    /// meets the ground is soft instead of following the ground's triangles.
    /// </summary>
    public static float EncodeDepth(float depth) => Math.Clamp((depth + 0.5f) / 4.5f, 0f, 1f);

    /// <summary>
    /// The water grid: cells where any corner of the ground is below the level, clipped to the area and the field.
    /// Where <paramref name="grid"/> is the height field's own cell size the grid lies on the field's samples and
    /// splits each cell along the same diagonal, so the depth the vertices carry runs exactly as the ground does and
    /// the shader's fade meets the real shoreline everywhere. Blocks of two by two cells that are deeper than
    /// <paramref name="coarseDepth"/> at every sample are laid as one cell (fanned from its centre, with the midpoint
    /// of every side that borders finer cells, so no crack opens), which keeps open water cheap.
    /// </summary>
    public static MeshData Build(HeightField field, float level, Vector2 areaMin, Vector2 areaMax, float grid, Color shallow, Color deep, float deepAt, float coarseDepth = 1.5f)
    {
        var (x0, z0, x1, z1) = CoveredArea(field, areaMin, areaMax);
        int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / grid)), nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / grid));
        var pos = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        var vertexOf = new Dictionary<(int, int), int>();
        float Depth(int i, int j) => level - field.SampleHeight(MathF.Min(x0 + i * grid, x1), MathF.Min(z0 + j * grid, z1));
        int Vertex(int i, int j)
        {
            if (vertexOf.TryGetValue((i, j), out int v)) return v;
            float x = MathF.Min(x0 + i * grid, x1), z = MathF.Min(z0 + j * grid, z1);
            float depth = level - field.SampleHeight(x, z);
            float t = Math.Clamp(depth / deepAt, 0, 1);
            var c = Color.Lerp(shallow, deep, MathF.Sqrt(t));
            pos.Add(new Vector3(x, level, z));
            col.Add(c.WithAlpha(EncodeDepth(depth)));
            vertexOf[(i, j)] = pos.Count - 1;
            return pos.Count - 1;
        }
        bool Wet(int i, int j)
        {
            float xa = x0 + i * grid, za = z0 + j * grid;
            float xb = MathF.Min(xa + grid, x1), zb = MathF.Min(za + grid, z1);
            float lowest = MathF.Min(MathF.Min(field.SampleHeight(xa, za), field.SampleHeight(xb, za)), MathF.Min(field.SampleHeight(xa, zb), field.SampleHeight(xb, zb)));
            float mid = field.SampleHeight((xa + xb) / 2, (za + zb) / 2);
            return MathF.Min(lowest, mid) < level;
        }
        // Clockwise seen from above, as the rest of the world's triangles.
        void Tri(int a, int b, int c)
        {
            var pa = pos[a]; var pb = pos[b]; var pc = pos[c];
            float cross = (pb.X - pa.X) * (pc.Z - pa.Z) - (pb.Z - pa.Z) * (pc.X - pa.X);
            if (cross > 0) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        int bx = (nx + 1) / 2, bz = (nz + 1) / 2;
        var coarse = new bool[bx, bz];
        for (int bj = 0; bj < bz; bj++)
            for (int bi = 0; bi < bx; bi++)
            {
                if (bi * 2 + 2 > nx || bj * 2 + 2 > nz) continue;
                bool deepAll = true;
                for (int dj = 0; dj <= 2 && deepAll; dj++)
                    for (int di = 0; di <= 2 && deepAll; di++)
                        deepAll = Depth(bi * 2 + di, bj * 2 + dj) >= coarseDepth;
                coarse[bi, bj] = deepAll;
            }
        bool Fine(int bi, int bj) => bi >= 0 && bj >= 0 && bi < bx && bj < bz && !coarse[bi, bj];
        var ring = new List<int>(8);
        for (int bj = 0; bj < bz; bj++)
            for (int bi = 0; bi < bx; bi++)
            {
                int i0 = bi * 2, j0 = bj * 2;
                if (!coarse[bi, bj])
                {
                    for (int j = j0; j < Math.Min(j0 + 2, nz); j++)
                        for (int i = i0; i < Math.Min(i0 + 2, nx); i++)
                        {
                            if (!Wet(i, j)) continue;
                            int v00 = Vertex(i, j), v10 = Vertex(i + 1, j), v01 = Vertex(i, j + 1), v11 = Vertex(i + 1, j + 1);
                            Tri(v00, v11, v10);
                            Tri(v00, v01, v11);
                        }
                    continue;
                }
                bool south = Fine(bi, bj - 1), east = Fine(bi + 1, bj), north = Fine(bi, bj + 1), west = Fine(bi - 1, bj);
                if (!(south || east || north || west))
                {
                    int c00 = Vertex(i0, j0), c20 = Vertex(i0 + 2, j0), c02 = Vertex(i0, j0 + 2), c22 = Vertex(i0 + 2, j0 + 2);
                    Tri(c00, c22, c20);
                    Tri(c00, c02, c22);
                    continue;
                }
                ring.Clear();
                ring.Add(Vertex(i0, j0));
                if (south) ring.Add(Vertex(i0 + 1, j0));
                ring.Add(Vertex(i0 + 2, j0));
                if (east) ring.Add(Vertex(i0 + 2, j0 + 1));
                ring.Add(Vertex(i0 + 2, j0 + 2));
                if (north) ring.Add(Vertex(i0 + 1, j0 + 2));
                ring.Add(Vertex(i0, j0 + 2));
                if (west) ring.Add(Vertex(i0, j0 + 1));
                int centre = Vertex(i0 + 1, j0 + 1);
                for (int k = 0; k < ring.Count; k++) Tri(centre, ring[k], ring[(k + 1) % ring.Count]);
            }
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new MeshData { Name = "water", Positions = pos.ToArray(), Normals = normals, Colors = col.ToArray(), Indices = idx.ToArray() };
    }
}
