using System.Numerics;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Geometry;

/// <summary>
/// Triangle geometry made in code: positions, normals, vertex colours, optional texture coordinates and, for
/// skinned meshes, up to four bone indices and weights per vertex. The renderer uploads it; colliders and the
/// navigation mesh read the same arrays. Triangles wind clockwise seen from their front (left-handed world).
/// </summary>
public sealed class MeshData
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public Vector2[] TexCoords { get; set; } = Array.Empty<Vector2>();
    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>Four bone indices per vertex (skinned meshes only).</summary>
    public byte[]? BoneIndices { get; set; }

    /// <summary>Four weights per vertex summing to 1 (skinned meshes only).</summary>
    public float[]? BoneWeights { get; set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public bool IsSkinned => BoneIndices != null && BoneWeights != null;

    /// <summary>Bumped when the arrays change so GPU copies and colliders rebuild.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }
}
