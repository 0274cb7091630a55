/*
 * Uploads a MeshData to raylib and draws it. The constructor splits the data into chunks, fills
 * and uploads a raylib mesh for each, and keeps them for Draw and DrawInstanced, which submit
 * every chunk and report its triangles to the renderer. UpdatePositions rewrites vertices in place
 * through the maps kept beside the chunks. The window must exist before construction, and Unload
 * comes last.
 */
using System.Numerics;
using Marshfang.Platform.Geometry;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Marshfang.Platform.Rendering;

/// <summary>A mesh on the GPU, in one or more 16-bit-index chunks, wound for raylib's counter-clockwise front faces.</summary>
internal sealed unsafe class GpuMesh
{
    private readonly List<Mesh> _chunks = new();
    /// <summary>
    /// Parallel to _chunks: entry k of a map is the source vertex behind chunk vertex k. An empty
    /// map means the chunk uses the source's first vertices in order.
    /// </summary>
    private readonly List<int[]> _maps = new();
    public int Version { get; }
    public int Triangles { get; }

    public GpuMesh(MeshData data, bool dynamic)
    {
        Version = data.Version;
        foreach (var (part, source) in MeshChunks.SplitIndexed(data))
        {
            var m = new Mesh(part.VertexCount, part.TriangleCount);
            m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocIndices(); m.AllocTexCoords();
            var pos = m.VerticesAs<Vector3>();
            var nor = m.NormalsAs<Vector3>();
            var col = m.ColorsAs<RColor>();
            var uv = m.TexCoordsAs<Vector2>();
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < part.VertexCount; i++)
            {
                pos[i] = part.Positions[i];
                nor[i] = i < part.Normals.Length ? part.Normals[i] : Vector3.UnitY;
                col[i] = i < part.Colors.Length ? Renderer.ToRl(part.Colors[i]) : new RColor(255, 255, 255, 255);
                uv[i] = i < part.TexCoords.Length ? part.TexCoords[i] : Vector2.Zero;
            }
            // Swapping the last two corners reverses the winding: 0, 1, 2 is stored as 0, 2, 1.
            // The ushort casts need chunk indices of at most 65535.
            for (int t = 0; t + 2 < part.Indices.Length; t += 3)
            {
                idx[t] = (ushort)part.Indices[t];
                idx[t + 1] = (ushort)part.Indices[t + 2];
                idx[t + 2] = (ushort)part.Indices[t + 1];
            }
            // The upload writes the GPU buffer ids into this struct, so the copy in the list must
            // be made afterwards.
            Raylib.UploadMesh(ref m, dynamic);
            _chunks.Add(m);
            Triangles += part.TriangleCount;
            _maps.Add(source);
        }
    }

    public void Draw(RMaterial material, Matrix4x4 model, Renderer r)
    {
        // System.Numerics keeps translation in the last row, raylib in the last column.
        var gl = Matrix4x4.Transpose(model);
        for (int i = 0; i < _chunks.Count; i++)
        {
            Raylib.DrawMesh(_chunks[i], material, gl);
            r.CountDraw(_chunks[i].TriangleCount);
        }
    }

    public void DrawInstanced(RMaterial material, Matrix4x4[] transforms, int count, Renderer r)
    {
        // Unlike Draw, this does not transpose, so callers pass matrices already in raylib's
        // layout.
        fixed (Matrix4x4* p = transforms)
            for (int i = 0; i < _chunks.Count; i++)
            {
                Raylib.DrawMeshInstanced(_chunks[i], material, p, count);
                r.CountDraw(_chunks[i].TriangleCount * count);
            }
    }

    public void UpdatePositions(Vector3[] positions, Vector3[] normals)
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var m = _chunks[i];
            var map = _maps[i];
            if (map.Length == 0)
            {
                // Buffer 0 holds positions and 2 normals. Indices stay as uploaded, so both arrays
                // must keep the source's vertex order.
                Raylib.UpdateMeshBuffer(m, 0, new ReadOnlySpan<Vector3>(positions, 0, m.VertexCount), 0);
                Raylib.UpdateMeshBuffer(m, 2, new ReadOnlySpan<Vector3>(normals, 0, m.VertexCount), 0);
            }
            else
            {
                var p = new Vector3[map.Length];
                var n = new Vector3[map.Length];
                for (int k = 0; k < map.Length; k++) { p[k] = positions[map[k]]; n[k] = normals[map[k]]; }
                Raylib.UpdateMeshBuffer(m, 0, new ReadOnlySpan<Vector3>(p), 0);
                Raylib.UpdateMeshBuffer(m, 2, new ReadOnlySpan<Vector3>(n), 0);
            }
        }
    }

    public void Unload()
    {
        foreach (var m in _chunks) Raylib.UnloadMesh(m);
        // With the list empty, a later draw or second Unload does nothing.
        _chunks.Clear();
    }
}
