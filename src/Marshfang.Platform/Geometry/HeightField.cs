using System.Numerics;

namespace Marshfang.Platform.Geometry;

/// <summary>
/// A regular grid of ground heights: the one source of truth for the terrain's look, its collider and any
/// code that asks how high the ground is. Sample (i, j) sits at Origin + (i * CellSize, height, j * CellSize).
/// </summary>
public sealed class HeightField
{
    public HeightField(int samplesX, int samplesZ, float cellSize, Vector3 origin)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "a height field needs at least 2 x 2 samples");
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        Heights = new float[samplesX * samplesZ];
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }

    /// <summary>World position of sample (0, 0) with height 0.</summary>
    public Vector3 Origin { get; }

    /// <summary>Heights row by row: index = j * SamplesX + i.</summary>
    public float[] Heights { get; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>Bumped whenever heights change, so colliders and meshes built from it know to rebuild.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public float this[int i, int j]
    {
        get => Heights[j * SamplesX + i];
        set => Heights[j * SamplesX + i] = value;
    }

    public bool Contains(float worldX, float worldZ)
    {
        float x = worldX - Origin.X, z = worldZ - Origin.Z;
        return x >= 0 && z >= 0 && x <= SizeX && z <= SizeZ;
    }

    /// <summary>Ground height in world units at a world XZ, matching the two triangles each cell is drawn and collided as.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - Origin.X) / CellSize, 0, SamplesX - 1);
        float fz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0, SamplesZ - 1);
        int i = Math.Min((int)fx, SamplesX - 2), j = Math.Min((int)fz, SamplesZ - 2);
        float u = fx - i, v = fz - j;
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        // Each cell is split along the diagonal from (i, j) to (i+1, j+1).
        float h = u >= v
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h01 - h00) * v + (h11 - h01) * u;
        return Origin.Y + h;
    }

    /// <summary>Unit surface normal at a world XZ (central differences).</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        float d = CellSize;
        float hl = SampleHeight(worldX - d, worldZ), hr = SampleHeight(worldX + d, worldZ);
        float hd = SampleHeight(worldX, worldZ - d), hu = SampleHeight(worldX, worldZ + d);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * d, hd - hu));
    }

    /// <summary>World position of a sample.</summary>
    public Vector3 SamplePosition(int i, int j) => Origin + new Vector3(i * CellSize, this[i, j], j * CellSize);
}
