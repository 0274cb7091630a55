/*
 * Turns placed terrain and triangle geometry into a grid of walkable cells, then into linked
 * rectangles. Build creates one Grid and runs the stages over it in a fixed order: PickSurfaces
 * fills its heights, flags and areas, Erode clears walkable flags, and the rectangle and portal
 * stages only read what is left. RasteriseTerrain and RasteriseMeshes return their own per-cell
 * arrays, which PickSurfaces combines with the help of MergeSpans. Grid.Joined is the shared test
 * for moving between two cells, so erosion, rectangles and portals agree on it. Per-cell arrays
 * are indexed by z * Width + x.
 */
using System.Numerics;
using Marshfang.Platform.Geometry;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// Builds a <see cref="NavMeshData"/> from height fields and triangle meshes:
/// 1. rasterise every source into columns of solid spans on a ground grid of <see cref="NavMeshBuildSettings.CellSize"/>;
/// 2. per column keep the highest walkable surface with the agent's height free above it (one walkable layer per column);
/// 3. mark water below the water level, join neighbouring cells whose heights differ by at most the step height;
/// 4. erode the walkable cells by the agent radius (distance to the nearest wall, ledge or edge of the world);
/// 5. cover the cells with convex rectangles of one area (greedy merge) and join touching rectangles by portals.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// A vertical range of solid matter in one column. Walkable, Area and Terrain describe its top
    /// surface at Max, and MergeSpans rewrites them when another span takes over the top.
    /// </summary>
    private struct Span
    {
        public float Min, Max;
        public bool Walkable;
        public byte Area;
        /// <summary>
        /// Set only for the span made from a height field; it ends up as FlagTerrain, which gives
        /// the cell the larger climbing limit in Grid.Joined.
        /// </summary>
        public bool Terrain;
    }

    /// <summary>Builds the mesh. <paramref name="progress"/> receives a fraction from 0 to 1 as the stages finish.</summary>
    public static NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Action<float>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sources);
        // Must run before Cover, which divides by CellSize, and before the slope limits are
        // computed, which need MaxSlope below 90 degrees.
        settings.Validate();
        progress?.Invoke(0);

        var grid = Grid.Cover(settings, sources);
        if (grid == null) return Empty(settings);
        var ground = RasteriseTerrain(grid, sources);
        progress?.Invoke(0.2f);
        var spans = RasteriseMeshes(grid, sources);
        progress?.Invoke(0.4f);
        // Needs both rasterised inputs complete, because terrain and meshes in the same column
        // compete for the one surface that is kept.
        PickSurfaces(grid, ground, spans);
        progress?.Invoke(0.55f);
        // Has to come after the water cut, so that cells removed for depth count as edges, and
        // before the rectangles, which are built only from cells that are still walkable.
        Erode(grid);
        progress?.Invoke(0.7f);
        var (cellPoly, rects) = CoverWithRectangles(grid);
        progress?.Invoke(0.85f);
        var (polygons, links) = JoinByPortals(grid, cellPoly, rects);
        progress?.Invoke(1f);
        return new NavMeshData(settings, grid.Min, grid.Width, grid.Depth, grid.Heights, grid.Flags, grid.Areas, cellPoly, polygons, links, grid.Terrain);
    }

    /// <summary>The ground grid being built: its cells' surface heights, flags and areas.</summary>
    private sealed class Grid
    {
        public readonly NavMeshBuildSettings Settings;
        /// <summary>
        /// Corner of cell (0, 0) on the ground plane; the Y component holds world Z.
        /// </summary>
        public readonly Vector2 Min;
        public readonly float Cs;
        public readonly int Width, Depth, N;
        public readonly float[] Heights;
        public readonly byte[] Flags, Areas;
        public readonly HeightField? Terrain;
        /// <summary>
        /// Smallest Y of a unit normal that still counts as walkable, since that Y is the cosine of
        /// the slope. At 45 degrees it is about 0.707, and a steeper limit makes it smaller.
        /// </summary>
        public readonly float CosSlope;
        /// <summary>
        /// Height difference allowed between two neighbouring terrain cells; see the constructor
        /// for how it is derived.
        /// </summary>
        private readonly float _terrainStep;

        private Grid(NavMeshBuildSettings settings, Vector2 min, int width, int depth, HeightField? terrain)
        {
            Settings = settings;
            Min = min;
            Cs = settings.CellSize;
            Width = width;
            Depth = depth;
            N = width * depth;
            Terrain = terrain;
            Heights = new float[N];
            Flags = new byte[N];
            Areas = new byte[N];
            // Negative infinity marks a cell without any surface, so it can't be confused with
            // ground at height 0.
            Array.Fill(Heights, float.NegativeInfinity);
            CosSlope = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
            // Terrain on the steepest allowed slope rises by CellSize * tan(MaxSlope) from one
            // cell centre to the next, which may exceed StepHeight. With a cell of 0.5, 45 degrees
            // and a step of 0.4 the rise is 0.5, so the limit becomes 0.525 and the slope stays
            // connected; the 5% absorbs rounding.
            _terrainStep = Math.Max(settings.StepHeight, Cs * MathF.Tan(settings.MaxSlope * MathF.PI / 180f) * 1.05f);
        }

        /// <summary>The grid over the union of the sources on the ground plane, or null when they cover nothing.</summary>
        public static Grid? Cover(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources)
        {
            // Starts inverted, so the first point sets both corners and an unchanged pair shows
            // that no geometry was found.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            HeightField? terrain = null;
            foreach (var s in sources)
            {
                if (s.HeightField is { } hf)
                {
                    // The first height field in source order is the one kept on the grid and
                    // handed to the finished mesh; later ones still widen the bounds and are
                    // rasterised.
                    terrain ??= hf;
                    min = Vector2.Min(min, new Vector2(hf.Origin.X, hf.Origin.Z));
                    max = Vector2.Max(max, new Vector2(hf.Origin.X + hf.SizeX, hf.Origin.Z + hf.SizeZ));
                }
                else if (s.Mesh is { } m)
                {
                    foreach (var p in m.Positions)
                    {
                        // Bounds use transformed positions, so rotation and scale in the world
                        // matrix count. Vertices that no triangle uses widen the grid too.
                        var w = Vector3.Transform(p, s.World);
                        min = Vector2.Min(min, new Vector2(w.X, w.Z));
                        max = Vector2.Max(max, new Vector2(w.X, w.Z));
                    }
                }
            }
            float cs = settings.CellSize;
            if (min.X > max.X) return null;
            // The small subtraction stops rounding from adding an empty column when the extent is
            // a whole number of cells. With cells of 0.5, an extent of 10 gives 20 cells and 10.2
            // gives 21. Geometry with no extent on an axis still gets one cell.
            int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs - 1e-4f));
            int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs - 1e-4f));
            // The product is taken as long because two large int sizes could overflow and slip
            // under the limit.
            if ((long)width * depth > 64_000_000)
                throw new ArgumentException($"navigation build: {width} x {depth} cells is too many; raise CellSize", nameof(sources));
            return new Grid(settings, min, width, depth, terrain);
        }

        public bool Walkable(int c) => (Flags[c] & NavMeshData.FlagWalkable) != 0;

        /// <summary>True when both cells are walkable and a step joins their heights (terrain climbs its slope).</summary>
        public bool Joined(int a, int b)
        {
            // Comes first because cells without a surface hold negative infinity, whose difference
            // is not a usable number.
            if (!Walkable(a) || !Walkable(b)) return false;
            // The terrain limit applies only when both cells are terrain. A change between terrain
            // and a mesh, or between two meshes, must fit within StepHeight.
            float limit = (Flags[a] & Flags[b] & NavMeshData.FlagTerrain) != 0 ? _terrainStep : Settings.StepHeight;
            return MathF.Abs(Heights[a] - Heights[b]) <= limit;
        }
    }

    /// <summary>Per cell, the top of the highest height field at its centre, whether it is walkable there and its area.</summary>
    private readonly record struct Ground(float[] Top, bool[] Walk, byte[] Area);

    /// <summary>Terrain: one solid column per cell up to the surface at the cell centre.</summary>
    private static Ground RasteriseTerrain(Grid g, IReadOnlyList<NavMeshBuildSource> sources)
    {
        var top = new float[g.N];
        var walk = new bool[g.N];
        var area = new byte[g.N];
        Array.Fill(top, float.NegativeInfinity);
        foreach (var s in sources)
        {
            if (s.HeightField is not { } hf) continue;
            // Each row writes only its own cells, so the rows are sampled side by side (the largest part of a big
            // level's build); the sources stay in order.
            Parallel.For(0, g.Depth, z =>
            {
                float wz = g.Min.Y + (z + 0.5f) * g.Cs;
                for (int x = 0; x < g.Width; x++)
                {
                    float wx = g.Min.X + (x + 0.5f) * g.Cs;
                    if (!hf.Contains(wx, wz)) continue;
                    int c = z * g.Width + x;
                    float h = hf.SampleHeight(wx, wz);
                    // The higher field wins where several overlap, and at equal height the earlier
                    // source keeps the cell. Walkability and area are replaced together with the
                    // height, so they describe the same surface.
                    if (h <= top[c]) continue;
                    top[c] = h;
                    walk[c] = hf.SampleNormal(wx, wz).Y >= g.CosSlope - 1e-6f;
                    area[c] = s.Area;
                }
            });
        }
        return new Ground(top, walk, area);
    }

    /// <summary>Meshes: each triangle clipped to the cells it covers, recording the height range it fills there.</summary>
    private static List<Span>?[] RasteriseMeshes(Grid g, IReadOnlyList<NavMeshBuildSource> sources)
    {
        // An entry stays null until a triangle reaches that cell; PickSurfaces uses this to take a
        // shorter path for columns with terrain only.
        var spans = new List<Span>?[g.N];
        // Working lists reused for every cell. A triangle cut by four planes has at most seven
        // corners, so a capacity of 8 is enough.
        var poly = new List<Vector3>(8);
        var tmp = new List<Vector3>(8);
        float cs = g.Cs;
        var min = g.Min;
        foreach (var s in sources)
        {
            if (s.Mesh is not { } m) continue;
            var idx = m.Indices;
            // Indices left over after the last full group of three are ignored.
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(m.Positions[idx[t]], s.World);
                var b = Vector3.Transform(m.Positions[idx[t + 1]], s.World);
                var c = Vector3.Transform(m.Positions[idx[t + 2]], s.World);
                // Taken after the world transform, so the winding and the placement together
                // decide which way a face points. Faces that point down or sideways get no
                // walkable flag.
                var nrm = Vector3.Cross(b - a, c - a);
                float len = nrm.Length();
                // The length test precedes the division, so a triangle without area counts as
                // unwalkable; it can still leave a blocking span.
                bool walk = s.Walkable && len > 1e-12f && nrm.Y / len >= g.CosSlope - 1e-6f;
                // Cell range of the triangle's bounding box. With the grid starting at 0 and cells
                // of 0.5, X from 0.6 to 1.2 gives cells 1 to 2. Clamping is needed because a
                // vertex on the far border computes an index one past the last cell.
                int x0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - min.X) / cs), 0, g.Width - 1);
                int x1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - min.X) / cs), 0, g.Width - 1);
                int z0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - min.Y) / cs), 0, g.Depth - 1);
                int z1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - min.Y) / cs), 0, g.Depth - 1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        poly.Clear();
                        poly.Add(a); poly.Add(b); poly.Add(c);
                        float cx0 = min.X + x * cs, cz0 = min.Y + z * cs;
                        // The four cuts keep the part of the triangle inside this cell's square.
                        // Points exactly on a plane are kept, so a triangle that merely touches
                        // the cell's border leaves a span there as well.
                        Clip(poly, tmp, 0, cx0, +1);
                        Clip(poly, tmp, 0, cx0 + cs, -1);
                        Clip(poly, tmp, 2, cz0, +1);
                        Clip(poly, tmp, 2, cz0 + cs, -1);
                        if (poly.Count == 0) continue;
                        // The span covers only the heights reached inside this cell, not those of
                        // the whole triangle, so a long ramp yields a small range per cell. Its
                        // upper end becomes the surface height.
                        float lo = float.MaxValue, hi = float.MinValue;
                        foreach (var v in poly)
                        {
                            lo = MathF.Min(lo, v.Y);
                            hi = MathF.Max(hi, v.Y);
                        }
                        int cell = z * g.Width + x;
                        (spans[cell] ??= new List<Span>(4)).Add(new Span { Min = lo, Max = hi, Walkable = walk, Area = s.Area });
                    }
                }
            }
        }
        return spans;
    }

    /// <summary>Each column's surface: the highest span with the agent's height free above it; water marked or cut.</summary>
    private static void PickSurfaces(Grid g, Ground ground, List<Span>?[] spans)
    {
        var settings = g.Settings;
        var merged = new List<Span>(8);
        float? water = settings.WaterLevel;
        for (int c = 0; c < g.N; c++)
        {
            var list = spans[c];
            if (list == null)
            {
                if (ground.Top[c] > float.NegativeInfinity)
                {
                    // Ground that is too steep keeps its height and area but gets no flag, so it
                    // blocks movement.
                    g.Heights[c] = ground.Top[c];
                    if (ground.Walk[c]) g.Flags[c] = NavMeshData.FlagWalkable | NavMeshData.FlagTerrain;
                    g.Areas[c] = ground.Area[c];
                }
            }
            else
            {
                // Starting the terrain span at negative infinity makes the column solid below the
                // ground. It sorts first, so meshes that begin under the surface are merged into
                // it.
                if (ground.Top[c] > float.NegativeInfinity)
                    list.Add(new Span { Min = float.NegativeInfinity, Max = ground.Top[c], Walkable = ground.Walk[c], Area = ground.Area[c], Terrain = true });
                MergeSpans(list, merged, settings.StepHeight);
                // Searches from the top and stops at the first span with enough clearance, whether
                // or not it is walkable. An obstacle on top therefore blocks the column instead of
                // exposing a floor beneath it.
                for (int i = merged.Count - 1; i >= 0; i--)
                {
                    float clearance = i + 1 < merged.Count ? merged[i + 1].Min - merged[i].Max : float.PositiveInfinity;
                    if (clearance < settings.AgentHeight) continue;
                    var sp = merged[i];
                    g.Heights[c] = sp.Max;
                    if (sp.Walkable) g.Flags[c] = (byte)(NavMeshData.FlagWalkable | (sp.Terrain ? NavMeshData.FlagTerrain : 0));
                    g.Areas[c] = sp.Area;
                    break;
                }
            }
            // A surface exactly at the water level stays dry. With a level of 10 and a maximum
            // depth of 3, height 8 becomes water area, while height 6 is 4 deep and loses its
            // flags.
            if (water.HasValue && g.Walkable(c) && g.Heights[c] < water.Value)
            {
                if (water.Value - g.Heights[c] > settings.MaxWaterDepth) g.Flags[c] = 0;
                else g.Areas[c] = NavMesh.WaterArea;
            }
        }
    }

    /// <summary>Erodes the walkable cells by the agent radius: distance (in cells) to the nearest cell not joined to them.</summary>
    private static void Erode(Grid g)
    {
        int width = g.Width, depth = g.Depth;
        var dist = new float[g.N];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                // Blocked cells are the zero points from which distance grows into the walkable
                // area.
                if (!g.Walkable(c)) { dist[c] = 0; continue; }
                // The border tests come first, so the neighbour indices are only used where they
                // exist. A step too high to climb makes the cells on both sides edges.
                bool edge = x == 0 || z == 0 || x == width - 1 || z == depth - 1
                    || !g.Joined(c, c - 1) || !g.Joined(c, c + 1) || !g.Joined(c, c - width) || !g.Joined(c, c + width);
                dist[c] = edge ? 0 : float.MaxValue;
            }
        }
        const float diag = 1.41421356f;
        // Two sweeps spread the distance: this one brings it from the left and the row before, the
        // next from the right and the row after. Both are needed to reach a cell from all
        // directions. Straight moves cost 1 and diagonal ones about 1.414, so an edge two cells
        // across and one down is 2.414 away.
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                float d = dist[c];
                if (d == 0) continue;
                if (x > 0) d = MathF.Min(d, dist[c - 1] + 1);
                if (z > 0)
                {
                    d = MathF.Min(d, dist[c - width] + 1);
                    if (x > 0) d = MathF.Min(d, dist[c - width - 1] + diag);
                    if (x < width - 1) d = MathF.Min(d, dist[c - width + 1] + diag);
                }
                dist[c] = d;
            }
        }
        for (int z = depth - 1; z >= 0; z--)
        {
            for (int x = width - 1; x >= 0; x--)
            {
                int c = z * width + x;
                float d = dist[c];
                if (d == 0) continue;
                if (x < width - 1) d = MathF.Min(d, dist[c + 1] + 1);
                if (z < depth - 1)
                {
                    d = MathF.Min(d, dist[c + width] + 1);
                    if (x < width - 1) d = MathF.Min(d, dist[c + width + 1] + diag);
                    if (x > 0) d = MathF.Min(d, dist[c + width - 1] + diag);
                }
                dist[c] = d;
            }
        }
        // With cells of 0.5, a radius of 0.5 is 1 cell and removes only edge cells at distance 0;
        // a radius of 0.75 is 1.5 cells and also removes distances 1 and 1.414. The slack keeps
        // cells that lie exactly at the radius.
        float radiusCells = g.Settings.AgentRadius / g.Cs;
        if (radiusCells <= 0) return;
        // Distances are final by now, so clearing a flag doesn't affect other cells. Only the
        // walkable bit goes; height, area and the terrain bit remain.
        for (int c = 0; c < g.N; c++)
            if (g.Walkable(c) && dist[c] < radiusCells - 1e-4f) g.Flags[c] &= unchecked((byte)~NavMeshData.FlagWalkable);
    }

    /// <summary>Greedy rectangles of joined cells with one area; returns each cell's rectangle (-1 for none) and the rectangles.</summary>
    private static (int[] CellPoly, List<(int X0, int Z0, int X1, int Z1, byte Area)> Rects) CoverWithRectangles(Grid g)
    {
        int width = g.Width, depth = g.Depth;
        var cellPoly = new int[g.N];
        Array.Fill(cellPoly, -1);
        var polys = new List<(int X0, int Z0, int X1, int Z1, byte Area)>();
        int maxCells = g.Settings.MaxPolygonCells;
        // Reads cellPoly while it is being filled, which keeps a cell from being claimed by two
        // rectangles.
        bool Free(int c, byte area) => g.Walkable(c) && cellPoly[c] < 0 && g.Areas[c] == area;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                if (!g.Walkable(c) || cellPoly[c] >= 0) continue;
                byte area = g.Areas[c];
                // Grows along X first and then by whole rows along Z. The end values are
                // exclusive, and a flat strip 100 cells long with a limit of 64 becomes rectangles
                // of 64 and 36.
                int x1 = x + 1;
                while (x1 < width && x1 - x < maxCells && Free(z * width + x1, area) && g.Joined(z * width + x1 - 1, z * width + x1)) x1++;
                int z1 = z + 1;
                while (z1 < depth && z1 - z < maxCells)
                {
                    bool ok = true;
                    for (int i = x; i < x1 && ok; i++)
                    {
                        int cc = z1 * width + i;
                        // A new row is accepted only if each cell joins the one in the row before
                        // and its left neighbour within the rectangle. This keeps the rule that
                        // any two adjacent cells of a rectangle can be walked between.
                        ok = Free(cc, area) && g.Joined(cc - width, cc) && (i == x || g.Joined(cc - 1, cc));
                    }
                    if (!ok) break;
                    z1++;
                }
                int id = polys.Count;
                polys.Add((x, z, x1, z1, area));
                for (int j = z; j < z1; j++)
                    for (int i = x; i < x1; i++) cellPoly[j * width + i] = id;
            }
        }
        return (cellPoly, polys);
    }

    /// <summary>Portals between touching rectangles, one run of shared edge per neighbour and side.</summary>
    private static (NavPolygon[] Polygons, NavLink[] Links) JoinByPortals(Grid g, int[] cellPoly, List<(int X0, int Z0, int X1, int Z1, byte Area)> polys)
    {
        int width = g.Width, depth = g.Depth;
        var links = new List<NavLink>();
        var polygons = new NavPolygon[polys.Count];
        float eps = g.Cs * 1e-3f;
        for (int p = 0; p < polys.Count; p++)
        {
            var (px0, pz0, px1, pz1, area) = polys[p];
            // Links of one polygon are added without interruption, so a start index and a count
            // are enough to find them.
            int first = links.Count;
            // side 0: +X, 1: -X, 2: +Z, 3: -Z
            for (int side = 0; side < 4; side++)
            {
                bool alongZ = side < 2;
                int count = alongZ ? pz1 - pz0 : px1 - px0;
                int runStart = 0, runPoly = -1;
                // Goes one step past the last cell, where nbPoly is still -1, so a run that
                // reaches the end of the side is closed too. Neighbours 3, 3, 3, none, 5, 5 give a
                // link to 3 over [0, 3) and one to 5 over [4, 6).
                for (int k = 0; k <= count; k++)
                {
                    int nbPoly = -1;
                    if (k < count)
                    {
                        int ix, iz, ox, oz;
                        switch (side)
                        {
                            case 0: ix = px1 - 1; iz = pz0 + k; ox = px1; oz = iz; break;
                            case 1: ix = px0; iz = pz0 + k; ox = px0 - 1; oz = iz; break;
                            case 2: ix = px0 + k; iz = pz1 - 1; ox = ix; oz = pz1; break;
                            default: ix = px0 + k; iz = pz0; ox = ix; oz = pz0 - 1; break;
                        }
                        // The unsigned casts turn -1 into a huge value, so one comparison per axis
                        // rejects both ends of the range.
                        if ((uint)ox < (uint)width && (uint)oz < (uint)depth)
                        {
                            int inner = iz * width + ix, outer = oz * width + ox;
                            // Touching is not enough: the two cells must also be joined. A high
                            // step in the middle of a shared edge therefore splits it into two
                            // links to the same neighbour.
                            if (cellPoly[outer] >= 0 && g.Joined(inner, outer)) nbPoly = cellPoly[outer];
                        }
                    }
                    if (nbPoly != runPoly)
                    {
                        if (runPoly >= 0) links.Add(MakeLink(side, runPoly, runStart, k, px0, pz0, px1, pz1, g.Min, g.Cs, eps));
                        runPoly = nbPoly;
                        runStart = k;
                    }
                }
            }
            polygons[p] = new NavPolygon(px0, pz0, px1, pz1, area, first, links.Count - first);
        }
        return (polygons, links.ToArray());
    }

    /// <summary>
    /// Builds the portal for cells from up to but excluding to, counted from the rectangle's corner
    /// along the given side. The range must not be empty, since the direction between the two ends
    /// is normalised.
    /// </summary>
    private static NavLink MakeLink(int side, int neighbour, int from, int to, int x0, int z0, int x1, int z1, Vector2 origin, float cs, float eps)
    {
        // Ends of the shared edge, pulled in a hair so corners never sit exactly on a blocked cell's edge.
        Vector2 a, b;
        switch (side)
        {
            case 0: a = new(x1, z0 + from); b = new(x1, z0 + to); break;
            case 1: a = new(x0, z0 + from); b = new(x0, z0 + to); break;
            case 2: a = new(x0 + from, z1); b = new(x0 + to, z1); break;
            default: a = new(x0 + from, z0); b = new(x0 + to, z0); break;
        }
        a = origin + a * cs;
        b = origin + b * cs;
        var dir = Vector2.Normalize(b - a);
        a += dir * eps;
        b -= dir * eps;
        // Walking out through +X the larger Z is on the left; through -X the smaller; through +Z the smaller X; through -Z the larger.
        return side switch
        {
            0 => new NavLink(neighbour, b, a),
            1 => new NavLink(neighbour, a, b),
            2 => new NavLink(neighbour, a, b),
            _ => new NavLink(neighbour, b, a),
        };
    }

    /// <summary>
    /// Sorts list in place and rewrites merged with separate spans in rising order. Spans that
    /// overlap or touch within 1e-4 become one.
    /// </summary>
    private static void MergeSpans(List<Span> list, List<Span> merged, float step)
    {
        list.Sort((p, q) => p.Min.CompareTo(q.Min));
        merged.Clear();
        foreach (var s in list)
        {
            if (merged.Count > 0 && s.Min <= merged[^1].Max + 1e-4f)
            {
                var m = merged[^1];
                // The higher top decides. With a step of 0.4 and ground at 2.0, an obstacle
                // reaching 3.0 takes over and blocks the surface. One reaching 2.2 is within a
                // step, so the surface stays walkable with the ground's area, at height 2.2. A top
                // more than a step lower changes nothing.
                if (s.Max > m.Max + step)
                {
                    m.Walkable = s.Walkable;
                    m.Area = s.Area;
                    m.Terrain = s.Terrain;
                }
                else if (MathF.Abs(s.Max - m.Max) <= step)
                {
                    m.Walkable |= s.Walkable;
                    if (s.Max > m.Max && s.Walkable) { m.Area = s.Area; m.Terrain = s.Terrain; }
                }
                m.Max = MathF.Max(m.Max, s.Max);
                // Span is a struct, so the edited copy has to be written back.
                merged[^1] = m;
            }
            else merged.Add(s);
        }
    }

    /// <summary>Sutherland-Hodgman against the plane coord[axis] = value, keeping the side where sign * (coord - value) >= 0.</summary>
    private static void Clip(List<Vector3> poly, List<Vector3> tmp, int axis, float value, int sign)
    {
        // Cuts poly in place, using tmp as scratch space; an earlier cut may have left nothing.
        if (poly.Count == 0) return;
        tmp.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            float dp = sign * ((axis == 0 ? p.X : p.Z) - value);
            float dq = sign * ((axis == 0 ? q.X : q.Z) - value);
            if (dp >= 0) tmp.Add(p);
            if ((dp >= 0) != (dq >= 0))
            {
                // The two distances lie on opposite sides of the test, so the divisor can't be
                // zero. Distances 2 and -1 give t = 2/3. The interpolation covers Y as well, which
                // supplies the height at the cell border.
                float t = dp / (dp - dq);
                tmp.Add(p + (q - p) * t);
            }
        }
        poly.Clear();
        poly.AddRange(tmp);
    }

    /// <summary>
    /// A single cell without surface, flags or polygon, so the per-cell arrays still match a 1 x 1
    /// grid.
    /// </summary>
    private static NavMeshData Empty(NavMeshBuildSettings settings) =>
        new(settings, Vector2.Zero, 1, 1, new[] { float.NegativeInfinity }, new byte[1], new byte[1], new[] { -1 },
            Array.Empty<NavPolygon>(), Array.Empty<NavLink>(), null);
}
