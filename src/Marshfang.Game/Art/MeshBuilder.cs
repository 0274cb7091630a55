/*
 * Builds coloured, flat-shaded geometry by appending triangles to lists. Quads, tubes and blobs
 * all break down into the three-colour Tri, which writes the vertex data and works out the normal.
 * The Outward methods first pick the corner order from a direction hint, so callers need not track
 * winding. Build copies the lists and leaves them filled, so later shapes add to the same mesh.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;

namespace Marshfang.Game.Art;

/// <summary>Collects faceted triangles (each with its own vertices and face normal) into a <see cref="MeshData"/>.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours run in parallel: one index describes one vertex in all three
    /// lists, so they must grow together.
    /// </summary>
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nor = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;

    /// <summary>A triangle whose front is where (b - a) x (c - a) points.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color) => Tri(a, b, c, color, color, color);

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable normal, and normalizing a zero vector would
        // give NaN, so it gets straight up instead.
        n = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nor.Add(n); _nor.Add(n); _nor.Add(n);
        _col.Add(ca); _col.Add(cb); _col.Add(cc);
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d going clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        // Corners a and c lie on the shared diagonal, so their colours go to both halves. Each
        // half gets its own normal, so a bent quad shows a crease there.
        Tri(a, b, c, ca, cb, cc);
        Tri(a, c, d, ca, cc, cd);
    }

    /// <summary>A tapered prism along <paramref name="from"/> to <paramref name="to"/> with <paramref name="sides"/> sides, capped at the top.</summary>
    public void Tube(Vector3 from, Vector3 to, float r0, float r1, int sides, Color c0, Color c1, float twist = 0, Color? cap = null)
    {
        var axis = Vector3.Normalize(to - from);
        // The reference vector must not be parallel to the axis, or the cross product vanishes. An
        // upright post, axis (0, 1, 0), therefore uses X and gets side (0, 0, 1).
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, axis));
        var fwd = Vector3.Cross(axis, side);
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * s / sides + twist, a1 = MathF.Tau * (s + 1) / sides + twist;
            var d0 = side * MathF.Cos(a0) + fwd * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + fwd * MathF.Sin(a1);
            var b0 = from + d0 * r0; var b1 = from + d1 * r0;
            var t0 = to + d0 * r1; var t1 = to + d1 * r1;
            // Outward-facing: seen from outside, b0 -> t0 -> t1 -> b1 is clockwise.
            OutwardQuad(b0, t0, t1, b1, c0, c1, c1, c0, (b0 + b1) / 2 - from);
            // A tube tapering to a point needs no cap. The end at from stays open.
            if (r1 > 1e-4f) OutwardTri(to, t1, t0, cap ?? c1, axis);
        }
    }

    /// <summary>A triangle turned so its front faces along <paramref name="outward"/>.</summary>
    public void OutwardTri(Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 outward)
    {
        // Only the sign of the dot product counts, so outward need not be unit length; zero keeps
        // the given order.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0) Tri(a, b, c, col);
        else Tri(a, c, b, col);
    }

    public void OutwardQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0) Quad(a, b, c, d, ca, cb, cc, cd);
        else Quad(a, d, c, b, ca, cd, cc, cb);
    }

    /// <summary>A lumpy low-poly ball (an icosahedron, subdivided once, with seeded jitter): rocks and tree crowns.</summary>
    public void Blob(Vector3 center, Vector3 radii, Random rng, float jitter, Func<Vector3, Color> colorAt, int subdivisions = 1)
    {
        var (verts, tris) = Icosphere(subdivisions);
        var moved = new Vector3[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            // One draw per shared vertex keeps neighbouring faces joined. With jitter 0.2, a draw
            // of 0.75 gives k = 1.1.
            float k = 1 + jitter * ((float)rng.NextDouble() * 2 - 1);
            moved[i] = center + verts[i] * radii * k;
        }
        foreach (var (a, b, c) in tris)
        {
            // Taken from the unmoved sphere, so jitter and radii do not affect the facing hint or
            // the direction given to colorAt.
            var mid = (verts[a] + verts[b] + verts[c]) / 3;
            OutwardTri(moved[a], moved[b], moved[c], colorAt(Vector3.Normalize(mid)), mid);
        }
    }

    /// <summary>
    /// Starts with 12 vertices and 20 faces; each pass splits every face into four, so one pass
    /// gives 42 and 80.
    /// </summary>
    private static (List<Vector3>, List<(int, int, int)>) Icosphere(int subdivisions)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Two faces meeting at an edge may name its ends in opposite order; sorting them
                // finds the same midpoint, where a duplicate would let Blob's jitter open a crack.
                var key = a < b ? (a, b) : (b, a);
                if (cache.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[b]) / 2));
                cache[key] = v.Count - 1;
                return v.Count - 1;
            }
            var nf = new List<(int, int, int)>();
            foreach (var (a, b, c) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                nf.Add((a, ab, ca)); nf.Add((b, bc, ab)); nf.Add((c, ca, bc)); nf.Add((ab, bc, ca));
            }
            f = nf;
        }
        return (v, f);
    }

    public MeshData Build(string name) => new()
    {
        Name = name,
        Positions = _pos.ToArray(),
        Normals = _nor.ToArray(),
        Colors = _col.ToArray(),
        Indices = _idx.ToArray(),
    };
}
