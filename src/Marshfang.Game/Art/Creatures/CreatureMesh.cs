using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>
/// Builds a flat-shaded, vertex-coloured, skinned low-poly mesh from a body plan: every part becomes a small closed
/// shape carried by its bone (weight 1), coloured by its base colour, belly tint and pattern.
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
        for (int v = 0; v < vc; v++)
        {
            mesh.BoneIndices[v * 4] = bones[v];
            mesh.BoneWeights[v * 4] = 1f;
        }
        mesh.MarkChanged();
        return mesh;
    }

    private static Color FaceColor(PartPlan part, Vector3 p, Vector3 normal, int faceIndex)
    {
        var c = part.Color;
        if (part.Belly is { } belly && normal.Y < -0.35f) c = belly;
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
                    list.Add(p1); list.Add(p0); list.Add(baseC);
                }
                break;
            }
            default:
            {
                int s = Math.Max(4, part.Sides);
                int rings = 4;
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
