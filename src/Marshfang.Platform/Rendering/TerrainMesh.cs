using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;

namespace Marshfang.Platform.Rendering;

/// <summary>Triangle meshes from a height field, split the same way <see cref="HeightField.SampleHeight"/> is.</summary>
public static class TerrainMesh
{
    /// <summary>
    /// One vertex per sample (smooth normals from the field), two triangles per cell with the diagonal from
    /// (i, j) to (i+1, j+1), fronts facing up. <paramref name="colorAt"/> gets the world position and normal.
    /// </summary>
    public static MeshData Build(HeightField field, Func<Vector3, Vector3, Color>? colorAt = null, string name = "terrain")
    {
        int nx = field.SamplesX, nz = field.SamplesZ;
        var pos = new Vector3[nx * nz];
        var nor = new Vector3[nx * nz];
        var col = new Color[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i;
                var p = field.SamplePosition(i, j);
                pos[k] = p;
                nor[k] = field.SampleNormal(p.X, p.Z);
                col[k] = colorAt?.Invoke(p, nor[k]) ?? Color.White;
            }
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int t = 0;
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int v00 = j * nx + i, v10 = v00 + 1, v01 = v00 + nx, v11 = v01 + 1;
                idx[t++] = v00; idx[t++] = v11; idx[t++] = v10;
                idx[t++] = v00; idx[t++] = v01; idx[t++] = v11;
            }
        return new MeshData { Name = name, Positions = pos, Normals = nor, Colors = col, Indices = idx };
    }

    /// <summary>
    /// One square of the field, cells [<paramref name="i0"/>, i0 + cells) by [<paramref name="j0"/>, j0 + cells), drawn
    /// with every <paramref name="step"/>-th sample (1: full detail, 2 or 4: coarser, for far away). A skirt of
    /// <paramref name="skirt"/> metres hangs from its edges, so the seams against a neighbour of another detail
    /// never open a gap to the sky.
    /// </summary>
    public static MeshData BuildChunk(HeightField field, int i0, int j0, int cells, int step, float skirt,
        Func<Vector3, Vector3, Color>? colorAt = null, string name = "terrain")
    {
        step = Math.Max(1, step);
        int maxI = field.SamplesX - 1, maxJ = field.SamplesZ - 1;
        int i1 = Math.Min(i0 + cells, maxI), j1 = Math.Min(j0 + cells, maxJ);
        var cols = new List<int>();
        for (int i = i0; i < i1; i += step) cols.Add(i);
        cols.Add(i1);
        var rows = new List<int>();
        for (int j = j0; j < j1; j += step) rows.Add(j);
        rows.Add(j1);
        int nx = cols.Count, nz = rows.Count;
        var pos = new List<Vector3>(nx * nz + 4 * (nx + nz));
        var nor = new List<Vector3>(pos.Capacity);
        var col = new List<Color>(pos.Capacity);
        var idx = new List<int>((nx - 1) * (nz - 1) * 6 + 24 * (nx + nz));
        int Add(Vector3 p, Vector3 n)
        {
            pos.Add(p); nor.Add(n); col.Add(colorAt?.Invoke(p, n) ?? Color.White);
            return pos.Count - 1;
        }
        for (int b = 0; b < nz; b++)
            for (int a = 0; a < nx; a++)
            {
                var p = field.SamplePosition(cols[a], rows[b]);
                Add(p, field.SampleNormal(p.X, p.Z));
            }
        for (int b = 0; b < nz - 1; b++)
            for (int a = 0; a < nx - 1; a++)
            {
                int v00 = b * nx + a, v10 = v00 + 1, v01 = v00 + nx, v11 = v01 + 1;
                idx.Add(v00); idx.Add(v11); idx.Add(v10);
                idx.Add(v00); idx.Add(v01); idx.Add(v11);
            }
        if (skirt > 0)
        {
            void Edge(IEnumerable<int> ring)
            {
                int prevTop = -1, prevLow = -1;
                foreach (int v in ring)
                {
                    var top = pos[v];
                    int low = Add(top - new Vector3(0, skirt, 0), nor[v]);
                    col[low] = col[v];
                    if (prevTop >= 0)
                    {
                        // Both windings: the skirt is seen from whichever side the seam opens.
                        idx.Add(prevTop); idx.Add(v); idx.Add(low);
                        idx.Add(prevTop); idx.Add(low); idx.Add(prevLow);
                        idx.Add(prevTop); idx.Add(low); idx.Add(v);
                        idx.Add(prevTop); idx.Add(prevLow); idx.Add(low);
                    }
                    prevTop = v; prevLow = low;
                }
            }
            Edge(Enumerable.Range(0, nx));
            Edge(Enumerable.Range(0, nx).Select(a => (nz - 1) * nx + a));
            Edge(Enumerable.Range(0, nz).Select(b => b * nx));
            Edge(Enumerable.Range(0, nz).Select(b => b * nx + nx - 1));
        }
        return new MeshData { Name = name, Positions = pos.ToArray(), Normals = nor.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
    }
}
