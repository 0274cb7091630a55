using System.Numerics;
using Marshfang.Platform.Geometry;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// A built navigation mesh: a ground grid of walkable cells (surface height, area) covered by convex polygons
/// joined by portals. Build one with <see cref="NavMeshBuilder"/>, or load a baked one with
/// <see cref="NavMeshBake.Load"/>, then register it with <see cref="NavMesh.AddNavMeshData"/>.
/// Positions in XZ map to cells as cell (x, z) = floor((p - Origin) / CellSize).
/// </summary>
public sealed partial class NavMeshData
{
    internal const byte FlagWalkable = 1;
    internal const byte FlagTerrain = 2;

    internal readonly float[] Heights;
    internal readonly byte[] Flags;
    internal readonly byte[] Areas;
    internal readonly int[] CellPolygon;
    internal readonly NavPolygon[] Polygons;
    internal readonly NavLink[] Links;

    internal NavMeshData(NavMeshBuildSettings settings, Vector2 origin, int width, int depth, float[] heights, byte[] flags,
        byte[] areas, int[] cellPolygon, NavPolygon[] polygons, NavLink[] links, HeightField? terrain)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        Heights = heights;
        Flags = flags;
        Areas = areas;
        CellPolygon = cellPolygon;
        Polygons = polygons;
        Links = links;
        Terrain = terrain;
        CellSize = settings.CellSize;
        _scratch = new SearchScratch(polygons.Length);
    }

    public NavMeshBuildSettings Settings { get; }

    /// <summary>World XZ of the grid's minimum corner.</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public int PolygonCount => Polygons.Length;
    public int LinkCount => Links.Length;
    public IReadOnlyList<NavPolygon> PolygonList => Polygons;

    /// <summary>The height field the terrain cells came from; heights on terrain are read from it exactly.</summary>
    public HeightField? Terrain { get; internal set; }

    /// <summary>How many cells are part of the mesh.</summary>
    public int WalkableCellCount
    {
        get
        {
            int n = 0;
            foreach (var f in Flags) if ((f & FlagWalkable) != 0) n++;
            return n;
        }
    }

    // ----- cells -----

    internal int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);
    internal int CellZ(float z) => (int)MathF.Floor((z - Origin.Y) / CellSize);

    internal int CellIndex(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return cz * Width + cx;
    }

    /// <summary>
    /// The on-mesh cell (areas in the mask) under a world XZ, or -1. The mesh is a closed region: a point on the
    /// edge between an on-mesh cell and an off-mesh one (within a thousandth of a cell) belongs to the on-mesh cell.
    /// </summary>
    internal int LocateCell(float x, float z, int areaMask)
    {
        float fx = (x - Origin.X) / CellSize, fz = (z - Origin.Y) / CellSize;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int c = (uint)cx < (uint)Width && (uint)cz < (uint)Depth ? cz * Width + cx : -1;
        if (CellOn(c, areaMask)) return c;
        const float e = 1e-3f;
        float ux = fx - cx, uz = fz - cz;
        int ox = ux < e ? -1 : ux > 1 - e ? 1 : 0;
        int oz = uz < e ? -1 : uz > 1 - e ? 1 : 0;
        if (ox == 0 && oz == 0) return -1;
        for (int k = 0; k < 3; k++)
        {
            int nx = cx + (k == 1 ? 0 : ox), nz = cz + (k == 0 ? 0 : oz);
            if ((nx == cx && nz == cz) || (uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) continue;
            int n = nz * Width + nx;
            if (CellOn(n, areaMask)) return n;
        }
        return -1;
    }

    internal bool CellOn(int cell, int areaMask) =>
        cell >= 0 && (Flags[cell] & FlagWalkable) != 0 && (areaMask & (1 << Areas[cell])) != 0;

    /// <summary>Surface height at a world XZ inside the given on-mesh cell.</summary>
    internal float HeightAt(float x, float z, int cell)
    {
        if ((Flags[cell] & FlagTerrain) != 0 && Terrain != null) return Terrain.SampleHeight(x, z);
        // Bilinear between the centres of this cell and the neighbours on the same surface.
        float fx = (x - Origin.X) / CellSize - 0.5f, fz = (z - Origin.Y) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float u = fx - x0, v = fz - z0;
        float h = Heights[cell];
        float step = Settings.StepHeight;
        float Sample(int sx, int sz)
        {
            if ((uint)sx >= (uint)Width || (uint)sz >= (uint)Depth) return h;
            int c = sz * Width + sx;
            if ((Flags[c] & FlagWalkable) == 0) return h;
            float hc = Heights[c];
            return MathF.Abs(hc - h) <= step ? hc : h;
        }
        float h00 = Sample(x0, z0), h10 = Sample(x0 + 1, z0), h01 = Sample(x0, z0 + 1), h11 = Sample(x0 + 1, z0 + 1);
        return (h00 * (1 - u) + h10 * u) * (1 - v) + (h01 * (1 - u) + h11 * u) * v;
    }

    internal Vector3 NormalAt(float x, float z, int cell)
    {
        if ((Flags[cell] & FlagTerrain) != 0 && Terrain != null) return Terrain.SampleNormal(x, z);
        return Vector3.UnitY;
    }

    /// <summary>The polygon under a world point (ignoring height), or -1.</summary>
    public int FindPolygon(Vector3 point, int areaMask = NavMesh.AllAreas)
    {
        int c = LocateCell(point.X, point.Z, areaMask);
        return c >= 0 ? CellPolygon[c] : -1;
    }

    /// <summary>True when the point lies over the mesh (areas in the mask) within <paramref name="verticalTolerance"/> of its surface.</summary>
    public bool IsOnMesh(Vector3 point, int areaMask, float verticalTolerance)
    {
        int c = LocateCell(point.X, point.Z, areaMask);
        if (c < 0) return false;
        return MathF.Abs(HeightAt(point.X, point.Z, c) - point.Y) <= verticalTolerance;
    }

    /// <summary>
    /// Nearest point of the mesh (areas in the mask) to <paramref name="point"/> by 3D distance, no farther than
    /// <paramref name="maxDistance"/>. Searches rings of cells outwards and stops once no nearer cell can exist.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0) || Polygons.Length == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;
        float cs = CellSize;
        // Rings are centred on the grid cell nearest the point: the grid is convex, so distances from that cell
        // never exceed distances from the point itself and the ring bound below still holds for points outside.
        int cx = Math.Clamp(CellX(point.X), 0, Width - 1), cz = Math.Clamp(CellZ(point.Z), 0, Depth - 1);
        float best = maxDistance * maxDistance;
        int bestCell = -1;
        Vector3 bestPos = default;
        float reach = Math.Min(maxDistance / cs + 2, Width + Depth + 2);
        int maxRing = (int)reach;
        for (int r = 0; r <= maxRing; r++)
        {
            // Any cell on ring r is at least (r - 1) cells away horizontally.
            float ringMin = Math.Max(0, r - 1) * cs;
            if (ringMin * ringMin > best) break;
            int zMin = cz - r, zMax = cz + r;
            for (int z = zMin; z <= zMax; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == zMin || z == zMax;
                int xStep = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(1, xStep))
                {
                    if ((uint)x >= (uint)Width) continue;
                    int c = z * Width + x;
                    if (!CellOn(c, areaMask)) continue;
                    float x0 = Origin.X + x * cs, z0 = Origin.Y + z * cs;
                    // The cell's closed square: points on the mesh come back unchanged (edges count as on it).
                    float px = Math.Clamp(point.X, x0, x0 + cs);
                    float pz = Math.Clamp(point.Z, z0, z0 + cs);
                    float dxz = (px - point.X) * (px - point.X) + (pz - point.Z) * (pz - point.Z);
                    if (dxz > best) continue;
                    float py = HeightAt(px, pz, c);
                    float d = dxz + (py - point.Y) * (py - point.Y);
                    if (d < best || (bestCell < 0 && d <= best))
                    {
                        best = d;
                        bestCell = c;
                        bestPos = new Vector3(px, py, pz);
                    }
                }
            }
        }
        if (bestCell < 0) return false;
        hit = new NavMeshHit
        {
            Position = bestPos,
            Normal = NormalAt(bestPos.X, bestPos.Z, bestCell),
            Distance = MathF.Sqrt(best),
            Mask = 1 << Areas[bestCell],
            Hit = true,
        };
        return true;
    }

    /// <summary>Nearest point inside a polygon to a world XZ, strictly inside its rectangle.</summary>
    internal Vector2 ClosestInPolygon(int poly, Vector2 p)
    {
        var q = Polygons[poly];
        float cs = CellSize, eps = cs * 1e-3f;
        return new Vector2(
            Math.Clamp(p.X, Origin.X + q.X0 * cs + eps, Origin.X + q.X1 * cs - eps),
            Math.Clamp(p.Y, Origin.Y + q.Z0 * cs + eps, Origin.Y + q.Z1 * cs - eps));
    }

    internal Vector3 Lift(Vector2 p, int fallbackPoly)
    {
        int c = LocateCell(p.X, p.Y, NavMesh.AllAreas);
        if (c < 0)
        {
            var q = Polygons[fallbackPoly];
            c = q.Z0 * Width + q.X0;
        }
        return new Vector3(p.X, HeightAt(p.X, p.Y, c), p.Y);
    }
}
