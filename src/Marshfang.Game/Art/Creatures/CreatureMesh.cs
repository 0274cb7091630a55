using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art.Creatures;

/// <summary>
/// Builds a flat-shaded, vertex-coloured, skinned low-poly mesh from a body plan: every part becomes a small closed
/// shape carried by its bone, coloured by its base colour, belly tint and pattern. Near a joint the skin is shared
/// with the bone on the other side of it, so the body bends there instead of parting into blocks; the jaw alone
/// stays rigid.
/// </summary>
public static class CreatureMesh
{
    public static MeshData Build(BodyPlan plan, Skeleton skeleton)
    {
        var pos = new List<Vector3>();
        var col = new List<Color>();
        var bones = new List<byte>();
        for (int bi = 0; bi < plan.Bones.Count; bi++)
        {
            var bone = plan.Bones[bi];
            var rest = skeleton.RestModelMatrix(bi).Translation;
            foreach (var part in bone.Parts)
            {
                var tris = Shape(part);
                var rot = EulerAngles.ToQuaternion(part.Euler);
                var center = rest + part.Center;
                for (int t = 0; t < tris.Count; t += 3)
                {
                    var a = center + Vector3.Transform(tris[t], rot);
                    var b = center + Vector3.Transform(tris[t + 1], rot);
                    var c = center + Vector3.Transform(tris[t + 2], rot);
                    var n = Vector3.Cross(b - a, c - a);
                    if (n.LengthSquared() < 1e-14f) continue;
                    var centroid = (a + b + c) / 3f;
                    // Wind every face so its front looks away from the part's centre.
                    if (Vector3.Dot(n, centroid - center) < 0) (b, c) = (c, b);
                    var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                    var color = FaceColor(part, centroid, normal, pos.Count / 3);
                    pos.Add(a); pos.Add(b); pos.Add(c);
                    for (int k = 0; k < 3; k++) { col.Add(color); bones.Add((byte)bi); }
                }
            }
        }
        int vc = pos.Count;
        var mesh = new MeshData
        {
            Name = plan.Name,
            Positions = pos.ToArray(),
            Colors = col.ToArray(),
            Indices = Enumerable.Range(0, vc).ToArray(),
            BoneIndices = new byte[vc * 4],
            BoneWeights = new float[vc * 4],
        };
        var normals = new Vector3[vc];
        for (int t = 0; t < vc; t += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(mesh.Positions[t + 1] - mesh.Positions[t], mesh.Positions[t + 2] - mesh.Positions[t]));
            normals[t] = normals[t + 1] = normals[t + 2] = n;
        }
        mesh.Normals = normals;
        var joints = new JointMap(plan, skeleton);
        Span<(int Bone, float Weight)> w = stackalloc (int, float)[8];
        for (int v = 0; v < vc; v++)
        {
            int n = joints.Weights(bones[v], mesh.Positions[v], w);
            for (int k = 0; k < n; k++)
            {
                mesh.BoneIndices[v * 4 + k] = (byte)w[k].Bone;
                mesh.BoneWeights[v * 4 + k] = w[k].Weight;
            }
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Where the bones meet in the rest pose, and how skin near each meeting is shared.</summary>
    internal sealed class JointMap
    {
        private readonly Vector3[] _rest;
        private readonly int[] _parent;
        private readonly List<int>[] _children;
        private readonly bool[] _rigid;

        public JointMap(BodyPlan plan, Skeleton skeleton)
        {
            int n = plan.Bones.Count;
            _rest = new Vector3[n];
            _parent = new int[n];
            _children = new List<int>[n];
            _rigid = new bool[n];
            for (int i = 0; i < n; i++)
            {
                _rest[i] = skeleton.RestModelMatrix(i).Translation;
                _children[i] = new List<int>();
                _rigid[i] = plan.Bones[i].Human == HumanBone.Jaw;
            }
            for (int i = 0; i < n; i++)
            {
                var parent = plan.Bones[i].Parent;
                _parent[i] = -1;
                if (parent == null) continue;
                for (int j = 0; j < n; j++)
                    if (plan.Bones[j].Name == parent) { _parent[i] = j; _children[j].Add(i); break; }
            }
        }

        /// <summary>Share of a joint's neighbour for a point <paramref name="d"/> from the joint: half at the joint, none past the reach.</summary>
        private static float Share(float d, float reach)
        {
            float s = Math.Clamp(1f - d / reach, 0f, 1f);
            return 0.5f * s * s * (3f - 2f * s);
        }

        /// <summary>Reach of the blend around a joint: about half the shorter of the two bones it joins.</summary>
        private float Reach(int a, int b)
        {
            float len = Vector3.Distance(_rest[a], _rest[b]);
            return Math.Clamp(len * 0.55f, 0.02f, 0.6f);
        }

        /// <summary>Bones and weights (summing to 1, at most four, largest first) for a skin point of bone <paramref name="own"/>.</summary>
        public int Weights(int own, Vector3 p, Span<(int Bone, float Weight)> into)
        {
            int n = 0;
            float others = 0f;
            if (!_rigid[own])
            {
                int parent = _parent[own];
                if (parent >= 0 && !_rigid[parent])
                {
                    float share = Share(Vector3.Distance(p, _rest[own]), Reach(own, parent));
                    if (share > 0.01f) { into[n++] = (parent, share); others += share; }
                }
                foreach (int c in _children[own])
                {
                    if (_rigid[c] || n >= into.Length - 1) continue;
                    float share = Share(Vector3.Distance(p, _rest[c]), Reach(own, c));
                    if (share > 0.01f) { into[n++] = (c, share); others += share; }
                }
            }
            // The own bone keeps at least half, so a point never follows a neighbour more than its own bone.
            if (others > 0.5f)
            {
                for (int k = 0; k < n; k++) into[k].Weight *= 0.5f / others;
                others = 0.5f;
            }
            into[n++] = (own, 1f - others);
            // Largest first, then at most four, renormalised.
            for (int i = 1; i < n; i++)
                for (int j = i; j > 0 && into[j].Weight > into[j - 1].Weight; j--) (into[j], into[j - 1]) = (into[j - 1], into[j]);
            if (n > 4) n = 4;
            float sum = 0f;
            for (int k = 0; k < n; k++) sum += into[k].Weight;
            for (int k = 0; k < n; k++) into[k].Weight /= sum;
            return n;
        }
    }

    private static Color FaceColor(PartPlan part, Vector3 p, Vector3 normal, int faceIndex)
    {
        var c = part.Color;
        // A pale underside, and the flanks shading into it: the body reads against the ground it stands on.
        if (part.Belly is { } belly)
        {
            if (normal.Y < -0.35f) c = belly;
            else if (normal.Y < 0.15f) c = Color.Lerp(c, belly, 0.3f);
        }
        switch (part.Pattern)
        {
            case SkinPattern.Stripes:
                if (MathF.Sin(p.Z * part.PatternScale + MathF.Sin(p.Y * 9f) * 0.8f) > 0.25f) c = part.PatternColor;
                break;
            case SkinPattern.Spots:
                if (Hash(Cell(p, part.PatternScale)) > 0.72f) c = part.PatternColor;
                break;
            case SkinPattern.Patches:
                if (Hash(Cell(p, part.PatternScale)) > 0.55f) c = part.PatternColor;
                break;
        }
        // A little shade variation per face keeps large areas from looking flat-printed.
        float j = 0.93f + 0.1f * Hash((faceIndex * 73856093) ^ 19349663);
        return new Color(Math.Clamp(c.R * j, 0, 1), Math.Clamp(c.G * j, 0, 1), Math.Clamp(c.B * j, 0, 1), c.A);
    }

    private static int Cell(Vector3 p, float scale) =>
        unchecked((int)MathF.Floor(p.X * scale) * 73856093 ^ (int)MathF.Floor(p.Y * scale) * 19349663 ^ (int)MathF.Floor(p.Z * scale) * 83492791);

    private static float Hash(int n)
    {
        unchecked
        {
            uint x = (uint)n;
            x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
            return (x & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Triangles of the part's shape around the origin, in its own axes (any winding).</summary>
    private static List<Vector3> Shape(PartPlan part)
    {
        var h = part.Half;
        var list = new List<Vector3>();
        float Scale(float z) => 1f + (part.Taper - 1f) * (z + 1f) * 0.5f; // z in -1..1
        Vector3 P(float x, float y, float z) => new(x * h.X * Scale(z), y * h.Y * Scale(z), z * h.Z);
        switch (part.Shape)
        {
            case PartShape.Box:
            {
                var v = new Vector3[8];
                for (int i = 0; i < 8; i++) v[i] = P((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                int[] q = { 0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3 };
                for (int f = 0; f < 6; f++)
                {
                    int a = q[f * 4], b = q[f * 4 + 1], c = q[f * 4 + 2], d = q[f * 4 + 3];
                    list.Add(v[a]); list.Add(v[b]); list.Add(v[c]);
                    list.Add(v[a]); list.Add(v[c]); list.Add(v[d]);
                }
                break;
            }
            case PartShape.Cone:
            {
                int s = Math.Max(3, part.Sides);
                var tip = new Vector3(0, 0, h.Z);
                var baseC = new Vector3(0, 0, -h.Z);
                for (int i = 0; i < s; i++)
                {
                    float a0 = MathF.Tau * i / s, a1 = MathF.Tau * (i + 1) / s;
                    var p0 = new Vector3(MathF.Cos(a0) * h.X, MathF.Sin(a0) * h.Y, -h.Z);
                    var p1 = new Vector3(MathF.Cos(a1) * h.X, MathF.Sin(a1) * h.Y, -h.Z);
                    list.Add(p0); list.Add(p1); list.Add(tip);
                    if (!part.Open) { list.Add(p1); list.Add(p0); list.Add(baseC); }
                }
                break;
            }
            default:
            {
                // Stripes need faces finer than a stripe, or the flat faces turn them into patches.
                bool striped = part.Pattern == SkinPattern.Stripes;
                int s = Math.Max(4, part.Sides) * (striped && part.Rings == 0 ? 2 : 1);
                int rings = part.Rings > 0 ? Math.Max(2, part.Rings) : striped ? 8 : 4;
                Vector3 At(int ring, int side)
                {
                    float lat = MathF.PI * ring / rings - MathF.PI / 2; // -90..90 along z
                    float lon = MathF.Tau * side / s + MathF.PI / s;
                    float r = MathF.Cos(lat);
                    return P(MathF.Cos(lon) * r, MathF.Sin(lon) * r, MathF.Sin(lat));
                }
                for (int ring = 0; ring < rings; ring++)
                    for (int side = 0; side < s; side++)
                    {
                        var a = At(ring, side); var b = At(ring, side + 1);
                        var c = At(ring + 1, side + 1); var d = At(ring + 1, side);
                        if (ring > 0) { list.Add(a); list.Add(b); list.Add(c); }
                        if (ring < rings - 1) { list.Add(a); list.Add(c); list.Add(d); }
                    }
                break;
            }
        }
        return list;
    }
}
