using System.Numerics;

namespace Marshfang.Platform.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>Most polygons one search may open before it settles for a partial path.</summary>
    public int MaxSearchNodes { get; set; } = 65536;

    private readonly SearchScratch _scratch;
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
    /// A portal as the search reads it: the neighbour, the neighbour's area, and the portal as its left end plus
    /// the vector to its right end. One flat array in link order, so expanding a polygon reads one run of memory.
    /// </summary>
    private struct SearchLink
    {
        public int Neighbour;
        public int Area;
        public Vector2 Left;
        public Vector2 Span;
    }

    /// <summary>
    /// The part of a polygon's search state read for every neighbour: <see cref="Stamp"/> is twice the search's
    /// generation while the polygon is open, one more once it is closed; any other value means not seen yet.
    /// </summary>
    private struct SearchNode
    {
        public int Stamp;
        public float G;
    }

    /// <summary>The part written when a polygon is reached more cheaply and read once when it is expanded.</summary>
    private struct SearchVisit
    {
        public Vector2 Entry;
        public int Parent;
        public int ParentLink;
    }

    /// <summary>Per-mesh search arrays reused by every query (queries run on the main thread only).</summary>
    private sealed class SearchScratch
    {
        public readonly SearchNode[] Nodes;
        public readonly SearchVisit[] Visits;
        public SearchLink[]? Links;
        public int[] ClosedOrder;
        public int ClosedCount;
        public int Generation;
        // The open polygons, a four-way heap on their lowest total estimate. A polygon reached again more
        // cheaply keeps the lower of its two estimates, so it comes out when a queue holding every estimate ever
        // pushed would first have given it (equal estimates aside); each polygon is in the heap at most once. Every slot
        // from HeapCount on holds infinity, so a node's four children can always be compared without a check.
        public readonly (float F, int Poly)[] Heap;
        public readonly int[] HeapIndex;
        public int HeapCount;

        public SearchScratch(int n)
        {
            Nodes = new SearchNode[n];
            Visits = new SearchVisit[n];
            Heap = new (float, int)[n + 4];
            Array.Fill(Heap, (float.PositiveInfinity, -1));
            HeapIndex = new int[n];
            ClosedOrder = new int[Math.Min(n, 256)];
        }

        /// <summary>Empties the heap, putting infinity back into the slots still in use.</summary>
        public void ClearHeap()
        {
            Array.Fill(Heap, (float.PositiveInfinity, -1), 0, HeapCount);
            HeapCount = 0;
        }

        public void Close(int poly)
        {
            if (ClosedCount == ClosedOrder.Length) Array.Resize(ref ClosedOrder, ClosedOrder.Length * 2);
            ClosedOrder[ClosedCount++] = poly;
        }

        public void Push(float f, int poly) => SiftUp(HeapCount++, f, poly);

        /// <summary>Lowers an open polygon's estimate to <paramref name="f"/> unless it is lower already.</summary>
        public void Lower(float f, int poly)
        {
            int i = HeapIndex[poly];
            if (Heap[i].F > f) SiftUp(i, f, poly);
        }

        private void SiftUp(int i, float f, int poly)
        {
            var heap = Heap;
            var index = HeapIndex;
            while (i > 0)
            {
                int p = (i - 1) >> 2;
                var parent = heap[p];
                if (parent.F <= f) break;
                heap[i] = parent;
                index[parent.Poly] = i;
                i = p;
            }
            heap[i] = (f, poly);
            index[poly] = i;
        }

        /// <summary>
        /// Takes the lowest estimate off. The hole left at the top sinks along the smallest children to the
        /// bottom (picked without branches), then the last entry rises into it from there: no comparison on the
        /// way down waits for a guess about where the last entry will end.
        /// </summary>
        public int Pop()
        {
            var heap = Heap;
            var index = HeapIndex;
            int top = heap[0].Poly;
            int count = --HeapCount;
            var last = heap[count];
            heap[count] = (float.PositiveInfinity, -1);
            if (count == 0) return top;
            int i = 0;
            while (true)
            {
                int c = 4 * i + 1;
                if (c >= count) break;
                float f0 = heap[c].F, f1 = heap[c + 1].F, f2 = heap[c + 2].F, f3 = heap[c + 3].F;
                int a = c + (f1 < f0 ? 1 : 0), b = c + 2 + (f3 < f2 ? 1 : 0);
                int m = heap[b].F < heap[a].F ? b : a;
                var child = heap[m];
                heap[i] = child;
                index[child.Poly] = i;
                i = m;
            }
            SiftUp(i, last.F, last.Poly);
            return top;
        }
    }

    private SearchLink[] BuildSearchLinks()
    {
        var result = new SearchLink[Links.Length];
        for (int i = 0; i < Links.Length; i++)
        {
            var l = Links[i];
            result[i] = new SearchLink { Neighbour = l.Neighbour, Area = Polygons[l.Neighbour].Area, Left = l.Left, Span = l.Right - l.Left };
        }
        return result;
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
        var visits = s.Visits;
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
        for (int p = last; p >= 0; p = visits[p].Parent)
        {
            corridor.Add(p);
            if (visits[p].ParentLink >= 0) corridorLinks.Add(visits[p].ParentLink);
        }
        corridor.Reverse();
        corridorLinks.Reverse();
        endOnMesh = Lift(endXZ, last);
        return status;
    }

    /// <summary>
    /// The A* proper: returns <paramref name="endPoly"/> once it is taken off the open list, or -1 when the open
    /// list runs dry or more than <see cref="MaxSearchNodes"/> polygons were expanded. Leaves the parents in the
    /// scratch's visits and the expanded polygons, in order, in its closed list.
    /// </summary>
    private int Search(SearchScratch s, int startPoly, Vector2 startXZ, int endPoly, Vector2 endXZ, int areaMask,
        float[] areaCosts, float minCost)
    {
        var nodes = s.Nodes;
        var visits = s.Visits;
        var links = s.Links ??= BuildSearchLinks();
        if (++s.Generation >= int.MaxValue / 2)
        {
            for (int k = 0; k < nodes.Length; k++) nodes[k].Stamp = 0;
            s.Generation = 1;
        }
        int open = s.Generation * 2, closed = open + 1;
        s.ClearHeap();
        s.ClosedCount = 0;
        nodes[startPoly] = new SearchNode { Stamp = open, G = 0 };
        visits[startPoly] = new SearchVisit { Entry = startXZ, Parent = -1, ParentLink = -1 };
        s.Push(Vector2.Distance(startXZ, endXZ) * minCost, startPoly);

        var polygons = Polygons;
        int opened = 0, maxNodes = MaxSearchNodes;
        while (s.HeapCount > 0)
        {
            int cur = s.Pop();
            ref var node = ref nodes[cur];
            node.Stamp = closed;
            if (cur == endPoly) return cur;
            s.Close(cur);
            if (++opened > maxNodes) break;
            ref readonly var poly = ref polygons[cur];
            float cost = areaCosts[poly.Area];
            var from = visits[cur].Entry;
            var toGoal = endXZ - from;
            float gCur = node.G;
            int linkEnd = poly.FirstLink + poly.LinkCount;
            for (int li = poly.FirstLink; li < linkEnd; li++)
            {
                ref readonly var link = ref links[li];
                int nb = link.Neighbour;
                ref var next = ref nodes[nb];
                int stamp = next.Stamp;
                // A closed polygon is never reopened, whatever the cost through this link.
                if (stamp == closed) continue;
                if ((areaMask & (1 << link.Area)) == 0) continue;
                var entry = EntryPoint(from, toGoal, link.Left, link.Span);
                float g = gCur + Vector2.Distance(from, entry) * cost;
                float toEnd = Vector2.Distance(entry, endXZ);
                if (nb == endPoly) g += toEnd * areaCosts[link.Area];
                if (stamp == open && g >= next.G) continue;
                next.G = g;
                visits[nb] = new SearchVisit { Entry = entry, Parent = cur, ParentLink = li };
                float f = g + (nb == endPoly ? 0 : toEnd * minCost);
                if (stamp == open) s.Lower(f, nb);
                else
                {
                    next.Stamp = open;
                    s.Push(f, nb);
                }
            }
        }
        return -1;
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

    /// <summary>
    /// True when the straight segment between two points crosses only cells of the mask, each joined to the one
    /// before by at most a step (or a walkable slope's rise). Visits every cell the segment touches (grid
    /// traversal); where it passes exactly through a cell corner, both side cells must be open too.
    /// </summary>
    internal bool LineOfSight(Vector3 a, Vector3 b, int areaMask)
    {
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
        float rise = Settings.StepHeight + cs * MathF.Tan(Settings.MaxSlope * MathF.PI / 180f) * 1.05f;
        int prev = Cell(cx, cz);
        if (!CellOn(prev, areaMask)) return false;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float t = Math.Min(tMaxX, tMaxZ);
            if (t > 1) break;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: the two cells beside it must be open as well.
                if (!Open(Cell(cx + stepX, cz), prev) || !Open(Cell(cx, cz + stepZ), prev)) return false;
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
            if (!Open(c, prev)) return false;
            prev = c;
        }
        return true;

        int Cell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth ? z * Width + x : -1;
        bool Open(int c, int from) => CellOn(c, areaMask) && MathF.Abs(Heights[c] - Heights[from]) <= rise;
    }

    /// <summary>Drops corners that a straight, clear segment can skip.</summary>
    private void Shortcut(List<Vector3> corners, int areaMask)
    {
        int i = 1;
        while (i < corners.Count - 1)
        {
            if (LineOfSight(corners[i - 1], corners[i + 1], areaMask)) corners.RemoveAt(i);
            else i++;
        }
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
