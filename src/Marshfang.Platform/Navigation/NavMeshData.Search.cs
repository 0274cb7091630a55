using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Marshfang.Platform.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>Most polygons one search may open before it settles for a partial path.</summary>
    public int MaxSearchNodes { get; set; } = 65536;

    /// <summary>Works the portals out one at a time even where the processor could take eight at once (tests compare the two).</summary>
    internal static bool ScalarPortals { get; set; }

    private readonly SearchScratch _scratch;

    /// <summary>
    /// A polygon's search state: <see cref="Stamp"/> is twice the search's generation while the polygon is open,
    /// one more once it is closed; any other value means not seen yet. The rest is valid while it is open or closed.
    /// </summary>
    private struct SearchNode
    {
        public int Stamp;
        public float G;
        public Vector2 Entry;
        public int Parent;
        public int ParentLink;
    }

    /// <summary>
    /// The mesh as the search reads it: each polygon's portals in one run, column by column (left end, span,
    /// neighbour, neighbour's area), so that eight portals load as one vector per column and a polygon's portals
    /// take a few cache lines. Each column has eight spare slots at its end for the last polygon's load.
    /// The search numbers the polygons its own way, along a curve through the grid (<see cref="Order"/>: the
    /// mesh's polygon at each of its numbers; <see cref="Rank"/>: the other way), so that neighbours lie near
    /// each other in memory. Only memory changes: polygons still come off the open list by estimate and, on a
    /// tie, in the order they went in, which does not depend on their numbers.
    /// </summary>
    private sealed class SearchGraph
    {
        public readonly int[] Order;
        public readonly int[] Rank;
        public readonly int[] First;
        public readonly byte[] PolygonArea;
        public readonly float[] LeftX, LeftZ, SpanX, SpanZ;
        public readonly int[] Neighbour;
        public readonly byte[] NeighbourArea;
        /// <summary>The mesh's own index of each portal.</summary>
        public readonly int[] LinkIndex;

        public SearchGraph(NavPolygon[] polygons, NavLink[] links)
        {
            int n = polygons.Length, count = 0;
            Order = new int[n];
            var keys = new ulong[n];
            for (int p = 0; p < n; p++)
            {
                Order[p] = p;
                var q = polygons[p];
                keys[p] = ((ulong)Interleave((uint)(q.X0 + q.X1) >> 1, (uint)(q.Z0 + q.Z1) >> 1) << 32) | (uint)p;
            }
            Array.Sort(keys, Order);
            Rank = new int[n];
            for (int r = 0; r < n; r++) Rank[Order[r]] = r;
            First = new int[n + 1];
            PolygonArea = new byte[n];
            for (int r = 0; r < n; r++)
            {
                First[r] = count;
                PolygonArea[r] = polygons[Order[r]].Area;
                count += polygons[Order[r]].LinkCount;
            }
            First[n] = count;
            int padded = count + Vector256<float>.Count;
            LeftX = new float[padded];
            LeftZ = new float[padded];
            SpanX = new float[padded];
            SpanZ = new float[padded];
            Neighbour = new int[count];
            NeighbourArea = new byte[count];
            LinkIndex = new int[count];
            for (int r = 0; r < n; r++)
            {
                var poly = polygons[Order[r]];
                for (int k = 0; k < poly.LinkCount; k++)
                {
                    int i = First[r] + k, li = poly.FirstLink + k;
                    var l = links[li];
                    LeftX[i] = l.Left.X;
                    LeftZ[i] = l.Left.Y;
                    SpanX[i] = l.Right.X - l.Left.X;
                    SpanZ[i] = l.Right.Y - l.Left.Y;
                    Neighbour[i] = Rank[l.Neighbour];
                    NeighbourArea[i] = polygons[l.Neighbour].Area;
                    LinkIndex[i] = li;
                }
            }
        }

        /// <summary>The bits of x and z taken in turn: the position along a Z-shaped curve through the grid.</summary>
        private static uint Interleave(uint x, uint z) => Spread(x) | (Spread(z) << 1);

        private static uint Spread(uint v)
        {
            v &= 0xFFFF;
            v = (v | (v << 8)) & 0x00FF00FF;
            v = (v | (v << 4)) & 0x0F0F0F0F;
            v = (v | (v << 2)) & 0x33333333;
            return (v | (v << 1)) & 0x55555555;
        }
    }

    /// <summary>Per-mesh search arrays reused by every query (queries run on the main thread only).</summary>
    private sealed class SearchScratch
    {
        public readonly SearchNode[] Nodes;
        public readonly OpenList Open;
        public SearchGraph? Graph;
        public int[] ClosedOrder;
        public int ClosedCount;
        public int Generation;

        public SearchScratch(int n)
        {
            Nodes = new SearchNode[n];
            Open = new OpenList(n);
            ClosedOrder = new int[Math.Min(n, 256)];
        }

        public void Close(int poly)
        {
            if (ClosedCount == ClosedOrder.Length) Array.Resize(ref ClosedOrder, ClosedOrder.Length * 2);
            ClosedOrder[ClosedCount++] = poly;
        }
    }

    /// <summary>
    /// The A* proper: returns <paramref name="endPoly"/> once it is taken off the open list, or -1 when the open
    /// list runs dry or more than <see cref="MaxSearchNodes"/> polygons were expanded. Leaves the parents in the
    /// scratch's nodes (by the search's own numbers, see <see cref="SearchGraph"/>) and the expanded polygons, in
    /// order, in its closed list (by the mesh's numbers).
    /// </summary>
    /// <remarks>
    /// The cost of a portal depends only on the polygon being expanded, so all its portals are worked out first
    /// (eight at a time where vectors are available, with the same operations in the same order as one at a time,
    /// so the numbers are bit for bit equal), then taken in turn. That keeps the long chain of arithmetic out of
    /// the way of the hard-to-predict decisions.
    /// </remarks>
    private int Search(SearchScratch s, int startPoly, Vector2 startXZ, int endPoly, Vector2 endXZ, int areaMask,
        float[] areaCosts, float minCost)
    {
        var nodes = s.Nodes;
        var graph = s.Graph ??= new SearchGraph(Polygons, Links);
        var openList = s.Open;
        if (++s.Generation >= int.MaxValue / 2)
        {
            for (int k = 0; k < nodes.Length; k++) nodes[k].Stamp = 0;
            s.Generation = 1;
        }
        int open = s.Generation * 2, closed = open + 1;
        s.ClosedCount = 0;
        float firstF = Vector2.Distance(startXZ, endXZ) * minCost;
        openList.Reset(firstF);
        // From here on polygons are the search's own numbers.
        var order = graph.Order;
        startPoly = graph.Rank[startPoly];
        endPoly = endPoly >= 0 ? graph.Rank[endPoly] : -1;
        nodes[startPoly] = new SearchNode { Stamp = open, G = 0, Entry = startXZ, Parent = -1, ParentLink = -1 };
        openList.Push(firstF, startPoly);

        bool vectors = Vector256.IsHardwareAccelerated && !ScalarPortals;
        Span<float> g = stackalloc float[Vector256<float>.Count];
        Span<float> toEnd = stackalloc float[Vector256<float>.Count];
        Span<float> entryX = stackalloc float[Vector256<float>.Count];
        Span<float> entryZ = stackalloc float[Vector256<float>.Count];
        var first = graph.First;
        var neighbours = graph.Neighbour;
        var neighbourArea = graph.NeighbourArea;
        int opened = 0, maxNodes = MaxSearchNodes;
        while (openList.Count > 0)
        {
            int cur = openList.Pop();
            ref var node = ref nodes[cur];
            node.Stamp = closed;
            if (cur == endPoly) return order[cur];
            s.Close(order[cur]);
            if (++opened > maxNodes) break;
            float cost = areaCosts[graph.PolygonArea[cur]];
            var from = node.Entry;
            var toGoal = endXZ - from;
            float gCur = node.G;
            int linkEnd = first[cur + 1];
            for (int chunk = first[cur]; chunk < linkEnd; chunk += Vector256<float>.Count)
            {
                int chunkEnd = Math.Min(linkEnd, chunk + Vector256<float>.Count);
                if (vectors) PortalCosts8(graph, chunk, from, toGoal, endXZ, gCur, cost, g, toEnd, entryX, entryZ);
                else PortalCosts(graph, chunk, chunkEnd, from, toGoal, endXZ, gCur, cost, g, toEnd, entryX, entryZ);
                for (int i = chunk; i < chunkEnd; i++)
                {
                    int nb = neighbours[i];
                    ref var next = ref nodes[nb];
                    int stamp = next.Stamp;
                    // A closed polygon is never reopened, whatever the cost through this portal.
                    if (stamp == closed) continue;
                    int area = neighbourArea[i];
                    if ((areaMask & (1 << area)) == 0) continue;
                    int k = i - chunk;
                    float gNext = g[k], f;
                    if (nb == endPoly)
                    {
                        gNext += toEnd[k] * areaCosts[area];
                        f = gNext;
                    }
                    else f = gNext + toEnd[k] * minCost;
                    if (stamp == open && gNext >= next.G) continue;
                    next.G = gNext;
                    next.Entry = new Vector2(entryX[k], entryZ[k]);
                    next.Parent = cur;
                    next.ParentLink = graph.LinkIndex[i];
                    if (stamp == open) openList.Lower(f, nb);
                    else
                    {
                        next.Stamp = open;
                        openList.Push(f, nb);
                    }
                }
            }
        }
        return -1;
    }

    /// <summary>
    /// For the portals from <paramref name="chunk"/> to <paramref name="chunkEnd"/>: where the search enters
    /// each (<see cref="EntryPoint"/>), the cost so far on entering it, and the straight distance on to the goal.
    /// </summary>
    private static void PortalCosts(SearchGraph graph, int chunk, int chunkEnd, Vector2 from, Vector2 toGoal, Vector2 endXZ,
        float gCur, float cost, Span<float> g, Span<float> toEnd, Span<float> entryX, Span<float> entryZ)
    {
        for (int i = chunk; i < chunkEnd; i++)
        {
            int k = i - chunk;
            var entry = EntryPoint(from, toGoal, new Vector2(graph.LeftX[i], graph.LeftZ[i]), new Vector2(graph.SpanX[i], graph.SpanZ[i]));
            g[k] = gCur + Vector2.Distance(from, entry) * cost;
            toEnd[k] = Vector2.Distance(entry, endXZ);
            entryX[k] = entry.X;
            entryZ[k] = entry.Y;
        }
    }

    /// <summary>
    /// <see cref="PortalCosts"/> for eight portals at once, operation for operation the same, so every result is
    /// the same float. Lanes past the polygon's last portal hold another polygon's (or spare) numbers, never read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PortalCosts8(SearchGraph graph, int chunk, Vector2 from, Vector2 toGoal, Vector2 endXZ,
        float gCur, float cost, Span<float> g, Span<float> toEnd, Span<float> entryX, Span<float> entryZ)
    {
        var ax = Vector256.Create(graph.LeftX, chunk);
        var az = Vector256.Create(graph.LeftZ, chunk);
        var ex = Vector256.Create(graph.SpanX, chunk);
        var ez = Vector256.Create(graph.SpanZ, chunk);
        var fx = Vector256.Create(from.X);
        var fz = Vector256.Create(from.Y);
        var dx = Vector256.Create(toGoal.X);
        var dz = Vector256.Create(toGoal.Y);
        // EntryPoint: t where the line from the entry to the goal crosses the portal, one half when parallel,
        // then kept 1 % inside either end.
        var denom = dx * ez - dz * ex;
        var t = Vector256.ConditionalSelect(
            Vector256.GreaterThan(Vector256.Abs(denom), Vector256.Create(1e-9f)),
            ((ax - fx) * dz - (az - fz) * dx) / denom,
            Vector256.Create(0.5f));
        t = Vector256.Min(Vector256.Max(t, Vector256.Create(0.01f)), Vector256.Create(0.99f));
        var px = ax + ex * t;
        var pz = az + ez * t;
        var bx = fx - px;
        var bz = fz - pz;
        var cx = px - Vector256.Create(endXZ.X);
        var cz = pz - Vector256.Create(endXZ.Y);
        (Vector256.Create(gCur) + Vector256.Sqrt(bx * bx + bz * bz) * Vector256.Create(cost)).CopyTo(g);
        Vector256.Sqrt(cx * cx + cz * cz).CopyTo(toEnd);
        px.CopyTo(entryX);
        pz.CopyTo(entryZ);
    }
}
