using System.Numerics;

namespace Marshfang.Platform.Navigation;

public sealed partial class NavMeshData
{
    private int[]? _island;

    /// <summary>Island number of each polygon: polygons joined through portals (over all areas) share one.</summary>
    internal int[] Island => _island ??= FindIslands();

    private int[] FindIslands()
    {
        var island = new int[Polygons.Length];
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int p = 0; p < Polygons.Length; p++)
        {
            if (island[p] >= 0) continue;
            island[p] = next;
            stack.Push(p);
            while (stack.Count > 0)
            {
                var q = Polygons[stack.Pop()];
                for (int li = q.FirstLink; li < q.FirstLink + q.LinkCount; li++)
                {
                    int nb = Links[li].Neighbour;
                    if (island[nb] >= 0) continue;
                    island[nb] = next;
                    stack.Push(nb);
                }
            }
            next++;
        }
        return island;
    }

    /// <summary>
    /// A* over the polygons from the polygon of <paramref name="start"/> towards <paramref name="end"/>, then the
    /// corridor is string-pulled into corners. When the end cannot be reached (no polygon under it within the
    /// query extent, another island, areas outside the mask) the path leads to the reachable point nearest to it.
    /// Fills <paramref name="corridor"/> (polygons) and <paramref name="corridorLinks"/> (link taken out of each but the last).
    /// </summary>
    internal NavMeshPathStatus FindCorridor(Vector3 start, Vector3 end, int areaMask, float[] areaCosts, float extent,
        List<int> corridor, List<int> corridorLinks, out Vector3 startOnMesh, out Vector3 endOnMesh)
    {
        corridor.Clear();
        corridorLinks.Clear();
        startOnMesh = endOnMesh = default;
        if (!SamplePosition(start, extent, areaMask, out var sh)) return NavMeshPathStatus.PathInvalid;
        startOnMesh = sh.Position;
        int startPoly = FindPolygon(sh.Position, areaMask);
        if (startPoly < 0) return NavMeshPathStatus.PathInvalid;

        int endPoly = -1;
        Vector2 endXZ = new(end.X, end.Z);
        if (SamplePosition(end, extent, areaMask, out var eh))
        {
            endPoly = FindPolygon(eh.Position, areaMask);
            endXZ = new Vector2(eh.Position.X, eh.Position.Z);
        }

        // An end off the mesh or on another island: aim at the nearest polygon of the start's island instead,
        // so the search stays directed rather than flooding the whole island.
        bool partialByDesign = false;
        if (endPoly < 0 || Island[endPoly] != Island[startPoly])
        {
            int island = Island[startPoly], target = -1;
            float best = float.MaxValue;
            for (int p = 0; p < Polygons.Length; p++)
            {
                if (Island[p] != island || (areaMask & (1 << Polygons[p].Area)) == 0) continue;
                float d = DistanceToPolygon(p, endXZ);
                if (d < best)
                {
                    best = d;
                    target = p;
                }
            }
            if (target >= 0)
            {
                endPoly = target;
                endXZ = ClosestInPolygon(target, endXZ);
                partialByDesign = true;
            }
        }

        float minCost = float.MaxValue;
        for (int a = 0; a < areaCosts.Length; a++)
            if ((areaMask & (1 << a)) != 0) minCost = Math.Min(minCost, areaCosts[a]);
        if (!(minCost > 0) || minCost == float.MaxValue) minCost = 1;

        var s = _scratch;
        var visits = s.Nodes;
        int reached = Search(s, startPoly, new Vector2(sh.Position.X, sh.Position.Z), endPoly, endXZ, areaMask, areaCosts, minCost);

        // Not reached: the path leads to the searched polygon nearest the end (the first found, in search order).
        int bestPoly = startPoly;
        if (reached < 0)
        {
            float bestDist = DistanceToPolygon(startPoly, endXZ);
            for (int k = 0; k < s.ClosedCount; k++)
            {
                int p = s.ClosedOrder[k];
                float d = DistanceToPolygon(p, endXZ);
                if (d < bestDist)
                {
                    bestDist = d;
                    bestPoly = p;
                }
            }
        }

        var status = partialByDesign ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        int last = reached;
        if (last < 0)
        {
            status = NavMeshPathStatus.PathPartial;
            last = bestPoly;
            endXZ = ClosestInPolygon(bestPoly, endXZ);
        }
        var graph = s.Graph!;
        for (int p = graph.Rank[last]; p >= 0; p = visits[p].Parent)
        {
            corridor.Add(graph.Order[p]);
            if (visits[p].ParentLink >= 0) corridorLinks.Add(visits[p].ParentLink);
        }
        corridor.Reverse();
        corridorLinks.Reverse();
        endOnMesh = Lift(endXZ, last);
        return status;
    }

    /// <summary>
    /// Where the search enters a portal: where the straight line from the previous entry to the goal crosses it,
    /// or the portal end nearest that line. Gives path costs close to the pulled path's length.
    /// </summary>
    private static Vector2 EntryPoint(Vector2 from, Vector2 d, Vector2 a, Vector2 e)
    {
        float denom = Cross(d, e);
        float t;
        if (MathF.Abs(denom) > 1e-9f) t = Cross(a - from, d) / denom;
        else t = 0.5f;
        // The same as clamping, without a branch: t is never NaN (a finite quotient or one half).
        t = float.MinNative(float.MaxNative(t, 0.01f), 0.99f);
        return a + e * t;
    }

    private float[]? _sightHeights;
    private int _sightAreas;

    /// <summary>
    /// Each cell's surface height where the cell is on the mesh, NaN where it is not, so that one comparison of
    /// heights also says whether the cell is open; and the areas the mesh's cells use.
    /// </summary>
    private float[] SightHeights()
    {
        if (_sightHeights != null) return _sightHeights;
        var h = new float[Heights.Length];
        int areas = 0;
        for (int c = 0; c < h.Length; c++)
        {
            bool on = (Flags[c] & FlagWalkable) != 0;
            h[c] = on ? Heights[c] : float.NaN;
            if (on) areas |= 1 << Areas[c];
        }
        _sightAreas = areas;
        return _sightHeights = h;
    }

    /// <summary>Most a surface may rise from one cell to the next along a straight line: a step, or a walkable slope.</summary>
    private float SightRise => Settings.StepHeight + CellSize * MathF.Tan(Settings.MaxSlope * MathF.PI / 180f) * 1.05f;

    /// <summary>
    /// True when the straight segment between two points crosses only cells of the mask, each joined to the one
    /// before by at most a step (or a walkable slope's rise). Visits every cell the segment touches (grid
    /// traversal); where it passes exactly through a cell corner, both side cells must be open too.
    /// </summary>
    internal bool LineOfSight(Vector3 a, Vector3 b, int areaMask) => LineOfSight(a, b, areaMask, SightRise);

    private bool LineOfSight(Vector3 a, Vector3 b, int areaMask, float rise)
    {
        var heights = SightHeights();
        // With every area the mesh uses in the mask, a cell is open exactly when its height is a number.
        var areas = (areaMask & _sightAreas) == _sightAreas ? null : Areas;
        float cs = CellSize;
        float fx = (a.X - Origin.X) / cs, fz = (a.Z - Origin.Y) / cs;
        float dx = (b.X - a.X) / cs, dz = (b.Z - a.Z) / cs;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(fx + dx), ez = (int)MathF.Floor(fz + dz);
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tMaxX = stepX != 0 ? ((cx + (stepX > 0 ? 1 : 0)) - fx) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? ((cz + (stepZ > 0 ? 1 : 0)) - fz) / dz : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? stepX / dx : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? stepZ / dz : float.PositiveInfinity;
        int width = Width, depth = Depth;
        int prev = Cell(cx, cz);
        if (prev < 0 || float.IsNaN(heights[prev]) || (areas != null && (areaMask & (1 << areas[prev])) == 0)) return false;
        float hPrev = heights[prev];
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float t = Math.Min(tMaxX, tMaxZ);
            if (t > 1) break;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: the two cells beside it must be open as well.
                if (!Open(Cell(cx + stepX, cz), hPrev) || !Open(Cell(cx, cz + stepZ), hPrev)) return false;
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            int c = Cell(cx, cz);
            if (!Open(c, hPrev)) return false;
            hPrev = heights[c];
        }
        return true;

        int Cell(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth ? z * width + x : -1;
        // NaN (off the mesh) fails the comparison.
        bool Open(int c, float from) => c >= 0 && MathF.Abs(heights[c] - from) <= rise
            && (areas == null || (areaMask & (1 << areas[c])) != 0);
    }

    /// <summary>Drops corners that a straight, clear segment can skip.</summary>
    private void Shortcut(List<Vector3> corners, int areaMask)
    {
        // Each corner is dropped when the last corner kept sees the one after it. Done in place in one pass: taking
        // corners out one at a time moved the rest of the list each time, which on the long paths of a fleeing herd
        // made the work grow with the square of the path.
        float rise = SightRise;
        int count = corners.Count;
        if (count < 3) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners);
        int kept = 1;
        for (int i = 1; i < count - 1; i++)
        {
            if (LineOfSight(span[kept - 1], span[i + 1], areaMask, rise)) continue;
            span[kept++] = span[i];
        }
        span[kept++] = span[count - 1];
        corners.RemoveRange(kept, count - kept);
    }

    private float DistanceToPolygon(int poly, Vector2 p) => Vector2.Distance(ClosestInPolygon(poly, p), p);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// String pulling: the shortest polyline from <paramref name="start"/> to <paramref name="end"/> through the
    /// portals of the corridor (from link index <paramref name="firstLink"/> on). Writes corners with heights.
    /// </summary>
    internal void StringPull(Vector3 start, Vector3 end, List<int> corridorLinks, int firstLink, List<Vector3> corners, int areaMask)
    {
        corners.Clear();
        corners.Add(start);
        var apex = new Vector2(start.X, start.Z);
        var endXZ = new Vector2(end.X, end.Z);
        var left = apex;
        var right = apex;
        int apexIndex = firstLink - 1, leftIndex = firstLink - 1, rightIndex = firstLink - 1;
        int n = corridorLinks.Count;
        for (int i = firstLink; i <= n; i++)
        {
            Vector2 l, r;
            if (i < n)
            {
                var link = Links[corridorLinks[i]];
                l = link.Left;
                r = link.Right;
            }
            else l = r = endXZ;

            // Tighten the right side.
            if (Cross(right - apex, r - apex) >= 0)
            {
                if (apex == right || Cross(left - apex, r - apex) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left one: the left point is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex, start, end, corridorLinks, apexIndex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Tighten the left side.
            if (Cross(left - apex, l - apex) <= 0)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex, start, end, corridorLinks, apexIndex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        var lastCorner = corners[^1];
        if (new Vector2(lastCorner.X, lastCorner.Z) != endXZ || corners.Count == 1) corners.Add(end);
        if (corners.Count > 2) Shortcut(corners, areaMask);
    }

    private void AddCorner(List<Vector3> corners, Vector2 p, Vector3 start, Vector3 end, List<int> corridorLinks, int linkIndex)
    {
        if (linkIndex >= corridorLinks.Count) corners.Add(end);
        else if (linkIndex < 0) corners.Add(start);
        // A portal end: lift it with the surface of the polygon the link leads into.
        else corners.Add(Lift(p, Links[corridorLinks[linkIndex]].Neighbour));
    }

    /// <summary>
    /// Walks the straight segment from <paramref name="from"/> (inside <paramref name="startPoly"/>) towards
    /// <paramref name="to"/> through portals into polygons of the mask, adding each polygon entered and the link
    /// taken. True when <paramref name="to"/> was reached; false when the segment leaves the mesh first, with
    /// <paramref name="reached"/> the last point inside it.
    /// </summary>
    internal bool WalkSegment(int startPoly, Vector2 from, Vector2 to, int areaMask, List<int> polys, List<int> links,
        out Vector2 reached, out int endPoly)
    {
        int cur = startPoly;
        var d = to - from;
        float cs = CellSize, tol = cs * 1e-3f * 2;
        for (int guard = 0; guard < 1024; guard++)
        {
            var q = Polygons[cur];
            float x0 = Origin.X + q.X0 * cs, x1 = Origin.X + q.X1 * cs, z0 = Origin.Y + q.Z0 * cs, z1 = Origin.Y + q.Z1 * cs;
            if (to.X >= x0 && to.X <= x1 && to.Y >= z0 && to.Y <= z1)
            {
                reached = ClosestInPolygon(cur, to);
                endPoly = cur;
                return true;
            }
            // Where the segment leaves this rectangle, and through which side.
            float tx = d.X > 0 ? (x1 - from.X) / d.X : d.X < 0 ? (x0 - from.X) / d.X : float.MaxValue;
            float tz = d.Y > 0 ? (z1 - from.Y) / d.Y : d.Y < 0 ? (z0 - from.Y) / d.Y : float.MaxValue;
            float t = Math.Clamp(Math.Min(tx, tz), 0, 1);
            var exit = from + d * t;
            int next = -1, nextLink = -1;
            for (int li = q.FirstLink; li < q.FirstLink + q.LinkCount && next < 0; li++)
            {
                var l = Links[li];
                if ((areaMask & (1 << Polygons[l.Neighbour].Area)) == 0) continue;
                bool onSide = tx <= tz
                    ? MathF.Abs(l.Left.X - (d.X > 0 ? x1 : x0)) < tol && MathF.Abs(l.Right.X - l.Left.X) < tol
                      && exit.Y >= MathF.Min(l.Left.Y, l.Right.Y) - tol && exit.Y <= MathF.Max(l.Left.Y, l.Right.Y) + tol
                    : MathF.Abs(l.Left.Y - (d.Y > 0 ? z1 : z0)) < tol && MathF.Abs(l.Right.Y - l.Left.Y) < tol
                      && exit.X >= MathF.Min(l.Left.X, l.Right.X) - tol && exit.X <= MathF.Max(l.Left.X, l.Right.X) + tol;
                if (onSide)
                {
                    next = l.Neighbour;
                    nextLink = li;
                }
            }
            if (next < 0)
            {
                reached = ClosestInPolygon(cur, exit);
                endPoly = cur;
                return false;
            }
            polys.Add(next);
            links.Add(nextLink);
            cur = next;
        }
        reached = ClosestInPolygon(cur, to);
        endPoly = cur;
        return false;
    }
}
