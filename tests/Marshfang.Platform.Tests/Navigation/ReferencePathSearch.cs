/*
 * Finds a corridor of polygons between two points with an A* search, and separately tests whether
 * a straight segment stays on walkable cells. FindCorridor snaps both ends to the mesh, picks a
 * substitute goal when the real one cannot be reached, expands polygons from a binary heap, and
 * walks the parent links back to list the corridor and its portals. Its results are compared
 * exactly with the shipped search, so the order of expansion, the handling of ties and the order
 * of float operations are part of its behaviour. The scratch arrays are reused between queries, so
 * one instance can run only one query at a time.
 */
using System.Numerics;
using Marshfang.Platform.Navigation;

namespace Marshfang.Platform.Tests.Navigation;

/// <summary>
/// The polygon search as it was before its arrays were laid out for speed, kept word for word so that the
/// shipped search can be checked against it over many random queries.
/// </summary>
internal sealed class ReferencePathSearch
{
    private readonly NavMeshData _mesh;
    /// <summary>
    /// Sized by the polygon count at construction and indexed by polygon number, so a mesh with
    /// more polygons needs a new instance.
    /// </summary>
    private readonly SearchScratch _scratch;

    public ReferencePathSearch(NavMeshData mesh)
    {
        _mesh = mesh;
        _scratch = new SearchScratch(mesh.PolygonCount);
    }

    private NavPolygon[] Polygons => _mesh.Polygons;
    private NavLink[] Links => _mesh.Links;
    private int[] Island => _mesh.Island;
    /// <summary>
    /// Read from the mesh at each use, so a test may change the limit after constructing this
    /// object.
    /// </summary>
    private int MaxSearchNodes => _mesh.MaxSearchNodes;

    /// <summary>One polygon's search state; valid while <see cref="Stamp"/> equals the search's generation.</summary>
    private struct SearchNode
    {
        /// <summary>
        /// Where the path enters the polygon; the next leg is measured from here, not from the
        /// polygon's centre.
        /// </summary>
        public Vector2 Entry;
        /// <summary>
        /// Cost from the start to Entry. For the goal polygon it also includes the last leg to the
        /// end point.
        /// </summary>
        public float G;
        public int Stamp;
        public int Parent;
        /// <summary>
        /// Index into Links of the portal crossed from Parent; both are -1 for the start polygon.
        /// </summary>
        public int ParentLink;
        public bool Closed;
    }

    /// <summary>Per-mesh search arrays reused by every query (queries run on the main thread only).</summary>
    private sealed class SearchScratch
    {
        public readonly SearchNode[] Nodes;
        /// <summary>
        /// Expanded polygons in the order they were closed. The fallback scans this list, so its
        /// order decides ties.
        /// </summary>
        public int[] ClosedOrder;
        public int ClosedCount;
        public int Generation;
        /// <summary>
        /// Binary min-heap on F. A polygon can be in it several times, since a better route pushes
        /// a new entry and leaves the old one.
        /// </summary>
        public (float F, int Poly)[] Heap = new (float, int)[256];
        public int HeapCount;

        public SearchScratch(int n)
        {
            Nodes = new SearchNode[n];
            ClosedOrder = new int[Math.Min(n, 256)];
        }

        public void Close(int poly)
        {
            if (ClosedCount == ClosedOrder.Length) Array.Resize(ref ClosedOrder, ClosedOrder.Length * 2);
            ClosedOrder[ClosedCount++] = poly;
        }

        /// <summary>
        /// Sifts the new entry up, moving larger parents down. Pushing 1 onto [2, 5] moves 2 to
        /// index 2 and gives [1, 5, 2]. An equal parent stays above, which settles the order among
        /// equal costs.
        /// </summary>
        public void Push(float f, int poly)
        {
            if (HeapCount == Heap.Length) Array.Resize(ref Heap, Heap.Length * 2);
            var heap = Heap;
            int i = HeapCount++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (heap[p].F <= f) break;
                heap[i] = heap[p];
                i = p;
            }
            heap[i] = (f, poly);
        }

        /// <summary>
        /// Returns the cheapest polygon and refills the root by sifting the last entry down. The
        /// heap must not be empty.
        /// </summary>
        public int Pop()
        {
            var heap = Heap;
            int top = heap[0].Poly;
            var last = heap[--HeapCount];
            int count = HeapCount;
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= count) break;
                int r = l + 1;
                // On equal children the left one moves up; choosing the right would change the
                // expansion order.
                int m = r < count && heap[r].F < heap[l].F ? r : l;
                if (heap[m].F >= last.F) break;
                heap[i] = heap[m];
                i = m;
            }
            if (count > 0) heap[i] = last;
            return top;
        }
    }

    /// <summary>
    /// Returns PathInvalid, with both lists empty, only when the start finds no polygon. Otherwise
    /// the corridor runs from start to end polygon, and corridorLinks holds one portal fewer than
    /// it has polygons.
    /// </summary>
    public NavMeshPathStatus FindCorridor(Vector3 start, Vector3 end, int areaMask, float[] areaCosts, float extent,
        List<int> corridor, List<int> corridorLinks, out Vector3 startOnMesh, out Vector3 endOnMesh)
    {
        corridor.Clear();
        corridorLinks.Clear();
        startOnMesh = endOnMesh = default;
        if (!_mesh.SamplePosition(start, extent, areaMask, out var sh)) return NavMeshPathStatus.PathInvalid;
        startOnMesh = sh.Position;
        int startPoly = _mesh.FindPolygon(sh.Position, areaMask);
        if (startPoly < 0) return NavMeshPathStatus.PathInvalid;

        int endPoly = -1;
        // Keeps the raw end point if sampling fails, so the substitute goal below is the polygon
        // nearest to what was asked for.
        Vector2 endXZ = new(end.X, end.Z);
        if (_mesh.SamplePosition(end, extent, areaMask, out var eh))
        {
            endPoly = _mesh.FindPolygon(eh.Position, areaMask);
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
                endXZ = _mesh.ClosestInPolygon(target, endXZ);
                // Reaching the substitute is still only a partial path, and this flag carries that
                // to the final status.
                partialByDesign = true;
            }
        }

        // The cheapest permitted area scales the distance estimate, so that it does not exceed the
        // cost of a straight walk. With land at 1 and water at 2, 10 m left counts as 10; with a
        // water-only mask it counts as 20.
        float minCost = float.MaxValue;
        for (int a = 0; a < areaCosts.Length; a++)
            if ((areaMask & (1 << a)) != 0) minCost = Math.Min(minCost, areaCosts[a]);
        // The negated test also catches NaN. Zero, negative or missing costs fall back to 1.
        if (!(minCost > 0) || minCost == float.MaxValue) minCost = 1;

        var s = _scratch;
        var nodes = s.Nodes;
        // Raising the generation makes all old node states stale without clearing the array.
        // Before the counter can overflow, stamps go back to 0 and counting restarts at 1, so 0
        // never counts as current.
        if (++s.Generation == int.MaxValue)
        {
            for (int k = 0; k < nodes.Length; k++) nodes[k].Stamp = 0;
            s.Generation = 1;
        }
        int gen = s.Generation;
        s.HeapCount = 0;
        s.ClosedCount = 0;
        var startXZ = new Vector2(sh.Position.X, sh.Position.Z);
        ref var first = ref nodes[startPoly];
        first.Stamp = gen;
        first.G = 0;
        first.Parent = -1;
        first.ParentLink = -1;
        first.Entry = startXZ;
        first.Closed = false;
        s.Push(Vector2.Distance(startXZ, endXZ) * minCost, startPoly);

        var polygons = Polygons;
        var links = Links;
        int reached = -1, opened = 0;
        while (s.HeapCount > 0)
        {
            int cur = s.Pop();
            ref var node = ref nodes[cur];
            // A leftover entry for a polygon already expanded through a cheaper one.
            if (node.Closed) continue;
            node.Closed = true;
            // The search ends when the goal is popped, not when it is first seen, so a cheaper
            // portal into it can still win.
            if (cur == endPoly)
            {
                reached = cur;
                break;
            }
            s.Close(cur);
            // With a limit of 40, the 41st polygon is still recorded as closed, but its links are
            // not followed.
            if (++opened > MaxSearchNodes) break;
            ref readonly var poly = ref polygons[cur];
            float cost = areaCosts[poly.Area];
            var from = node.Entry;
            float gCur = node.G;
            int linkEnd = poly.FirstLink + poly.LinkCount;
            for (int li = poly.FirstLink; li < linkEnd; li++)
            {
                ref readonly var link = ref links[li];
                int nb = link.Neighbour;
                ref var next = ref nodes[nb];
                bool seen = next.Stamp == gen;
                // A closed polygon is never reopened, whatever the cost through this link.
                if (seen && next.Closed) continue;
                byte area = polygons[nb].Area;
                if ((areaMask & (1 << area)) == 0) continue;
                var entry = EntryPoint(from, endXZ, link.Left, link.Right);
                // The leg lies inside the current polygon, so it is charged at that polygon's area
                // cost.
                float g = gCur + Vector2.Distance(from, entry) * cost;
                // Adding the last leg here lets portals into the goal compete on full cost: 3 m of
                // water at cost 2 adds 6. The estimate h is therefore 0 for the goal.
                if (nb == endPoly) g += Vector2.Distance(entry, endXZ) * areaCosts[area];
                if (seen)
                {
                    // On equal cost the earlier parent stays.
                    if (g >= next.G) continue;
                }
                else
                {
                    next.Stamp = gen;
                    // The flag may still be true from an earlier query.
                    next.Closed = false;
                }
                next.G = g;
                next.Parent = cur;
                next.ParentLink = li;
                next.Entry = entry;
                float h = nb == endPoly ? 0 : Vector2.Distance(entry, endXZ) * minCost;
                s.Push(g + h, nb);
            }
        }

        // Not reached: the path leads to the searched polygon nearest the end (the first found, in search order).
        int bestPoly = startPoly;
        // Reached when the heap runs empty or the node limit stops the search.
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
            endXZ = _mesh.ClosestInPolygon(bestPoly, endXZ);
        }
        // Walks from the last polygon to the start, whose Parent of -1 ends the loop; both lists
        // come out backwards and are reversed below.
        for (int p = last; p >= 0; p = nodes[p].Parent)
        {
            corridor.Add(p);
            if (nodes[p].ParentLink >= 0) corridorLinks.Add(nodes[p].ParentLink);
        }
        corridor.Reverse();
        corridorLinks.Reverse();
        endOnMesh = _mesh.Lift(endXZ, last);
        return status;
    }

    private float DistanceToPolygon(int poly, Vector2 p) => Vector2.Distance(_mesh.ClosestInPolygon(poly, p), p);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Crosses the line from "from" to "goal" with the portal a-b. From (0,0) to (10,0) through
    /// (4,-1)-(4,3), denom is 40 and t is 10 / 40 = 0.25, giving (4,0). A parallel portal uses its
    /// midpoint, and the clamp keeps the point 1% of the length away from either end.
    /// </summary>
    private static Vector2 EntryPoint(Vector2 from, Vector2 goal, Vector2 a, Vector2 b)
    {
        var d = goal - from;
        var e = b - a;
        float denom = Cross(d, e);
        float t;
        if (MathF.Abs(denom) > 1e-9f) t = Cross(a - from, d) / denom;
        else t = 0.5f;
        t = Math.Clamp(t, 0.01f, 0.99f);
        return a + e * t;
    }

    /// <summary>The straight-line check of the corner shortcuts as it was before it read one array per cell.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b, int areaMask)
    {
        float cs = _mesh.CellSize;
        // Positions are in cells from here on; Origin is two-dimensional, so its Y holds the world
        // Z.
        float fx = (a.X - _mesh.Origin.X) / cs, fz = (a.Z - _mesh.Origin.Y) / cs;
        float dx = (b.X - a.X) / cs, dz = (b.Z - a.Z) / cs;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(fx + dx), ez = (int)MathF.Floor(fz + dz);
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        // tMax is the fraction of the segment at which the next grid line is crossed, and tDelta
        // the fraction per cell. From 2.25 with dx = 3, the line at 3 comes at 0.25 and later ones
        // every 1/3. An axis without movement gets infinity and is never stepped.
        float tMaxX = stepX != 0 ? ((cx + (stepX > 0 ? 1 : 0)) - fx) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? ((cz + (stepZ > 0 ? 1 : 0)) - fz) / dz : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? stepX / dx : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? stepZ / dz : float.PositiveInfinity;
        // Largest height change allowed between neighbouring cells: a step plus one cell's climb
        // at the steepest slope, with 5% slack. At 45 degrees, 0.5 m cells add 0.525 m.
        float rise = _mesh.Settings.StepHeight + cs * MathF.Tan(_mesh.Settings.MaxSlope * MathF.PI / 180f) * 1.05f;
        int prev = Cell(cx, cz);
        if (!_mesh.CellOn(prev, areaMask)) return false;
        // Rounding can carry the walk past the end cell, where the loop condition would never turn
        // false; the step limit ends it.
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
            // Heights are compared cell to cell, not with the start, so a long gentle climb stays
            // clear.
            prev = c;
        }
        return true;

        // The unsigned casts turn negative coordinates into huge values, so one comparison checks
        // both bounds.
        int Cell(int x, int z) => (uint)x < (uint)_mesh.Width && (uint)z < (uint)_mesh.Depth ? z * _mesh.Width + x : -1;
        // CellOn has to come first: c is -1 outside the grid and must not index Heights.
        bool Open(int c, int from) => _mesh.CellOn(c, areaMask) && MathF.Abs(_mesh.Heights[c] - _mesh.Heights[from]) <= rise;
    }
}
