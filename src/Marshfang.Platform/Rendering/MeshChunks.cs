/*
 * Cuts a mesh with too many vertices into smaller meshes, each with its own compact vertex arrays
 * and indices from zero. SplitIndexed walks the triangles in order, filling a map from source
 * vertex to local index, and hands map and indices to Build whenever the next triangle might not
 * fit. Vertices shared across a cut are duplicated, and the Source array leads each copy back to
 * its original.
 */
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;

namespace Marshfang.Platform.Rendering;

/// <summary>Splits meshes whose vertices do not fit 16-bit indices into pieces that do.</summary>
public static class MeshChunks
{
    /// <summary>
    /// The highest local index is therefore 65534, so 0xFFFF never appears as an index.
    /// </summary>
    public const int MaxVertices = 65535;

    /// <summary>The mesh itself when it fits, else pieces of whole triangles with at most <paramref name="maxVertices"/> vertices each.</summary>
    public static List<MeshData> Split(MeshData mesh, int maxVertices = MaxVertices) =>
        SplitIndexed(mesh, maxVertices).Select(p => p.Mesh).ToList();

    /// <summary>Like <see cref="Split"/>, with each piece's source vertex index per vertex (empty when the mesh is returned whole).</summary>
    public static List<(MeshData Mesh, int[] Source)> SplitIndexed(MeshData mesh, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        // The same instance comes back, not a copy; an empty Source means indices are unchanged.
        if (mesh.VertexCount <= maxVertices) return new() { (mesh, Array.Empty<int>()) };
        var result = new List<(MeshData, int[])>();
        var map = new Dictionary<int, int>();
        var idx = new List<int>();
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!map.ContainsKey(src[t + k])) fresh++;
            // With a limit of 4, triangles (0,1,2), (2,1,3), (3,4,5) cut before the third: 4 + 2 >
            // 4, and vertex 3 lands in both pieces. Build must run before the clears because both
            // collections are reused.
            if (map.Count + fresh > maxVertices) { result.Add(Build(mesh, map, idx, result.Count)); map.Clear(); idx.Clear(); }
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                // Numbering by map.Count keeps local indices dense, which Build relies on to size
                // its arrays.
                if (!map.TryGetValue(v, out int local)) { local = map.Count; map[v] = local; }
                idx.Add(local);
            }
        }
        if (idx.Count > 0) result.Add(Build(mesh, map, idx, result.Count));
        return result;
    }

    private static (MeshData, int[]) Build(MeshData src, Dictionary<int, int> map, List<int> idx, int n)
    {
        int count = map.Count;
        var m = new MeshData { Name = $"{src.Name}#{n}", Positions = new System.Numerics.Vector3[count], Indices = idx.ToArray() };
        // Optional attributes are copied only when they have one entry per source vertex.
        bool hasN = src.Normals.Length == src.VertexCount, hasC = src.Colors.Length == src.VertexCount, hasUv = src.TexCoords.Length == src.VertexCount;
        if (hasN) m.Normals = new System.Numerics.Vector3[count];
        if (hasC) m.Colors = new Color[count];
        if (hasUv) m.TexCoords = new System.Numerics.Vector2[count];
        if (src.IsSkinned) { m.BoneIndices = new byte[4 * count]; m.BoneWeights = new float[4 * count]; }
        var source = new int[count];
        foreach (var (from, to) in map)
        {
            source[to] = from;
            m.Positions[to] = src.Positions[from];
            if (hasN) m.Normals[to] = src.Normals[from];
            if (hasC) m.Colors[to] = src.Colors[from];
            if (hasUv) m.TexCoords[to] = src.TexCoords[from];
            if (src.IsSkinned)
                for (int k = 0; k < 4; k++) { m.BoneIndices![4 * to + k] = src.BoneIndices![4 * from + k]; m.BoneWeights![4 * to + k] = src.BoneWeights![4 * from + k]; }
        }
        return (m, source);
    }
}
