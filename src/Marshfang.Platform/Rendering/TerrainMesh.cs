using System.Numerics;

namespace Marshfang.Platform;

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
}
