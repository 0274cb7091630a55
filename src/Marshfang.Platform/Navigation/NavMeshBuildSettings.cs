namespace Marshfang.Platform.Navigation;

/// <summary>Agent dimensions and rasterisation settings for building a navigation mesh.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Agents keep this far from walls and ledges: the walkable area is eroded by it.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Free height needed above a surface for it to be walkable.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable slope, degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest height difference an agent steps up or down between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Size of the rasterisation cells on the ground plane, world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Longest side of a polygon, in cells.</summary>
    public int MaxPolygonCells { get; set; } = 64;

    /// <summary>Surfaces below this height become the water area. Null: no water.</summary>
    public float? WaterLevel { get; set; }

    /// <summary>Surfaces deeper than this below <see cref="WaterLevel"/> are left out of the mesh.</summary>
    public float MaxWaterDepth { get; set; } = float.PositiveInfinity;

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting that is out of range.</summary>
    public void Validate()
    {
        static void Check(bool ok, string name, string expected)
        {
            if (!ok) throw new ArgumentException($"navigation build setting {name}: expected {expected}", name);
        }
        Check(AgentRadius >= 0 && float.IsFinite(AgentRadius), nameof(AgentRadius), "a finite value >= 0");
        Check(AgentHeight > 0 && float.IsFinite(AgentHeight), nameof(AgentHeight), "a finite value > 0");
        Check(MaxSlope >= 0 && MaxSlope < 90, nameof(MaxSlope), "degrees in [0, 90)");
        Check(StepHeight >= 0 && float.IsFinite(StepHeight), nameof(StepHeight), "a finite value >= 0");
        Check(CellSize > 0 && float.IsFinite(CellSize), nameof(CellSize), "a finite value > 0");
        Check(MaxPolygonCells >= 1, nameof(MaxPolygonCells), "at least 1");
        Check(WaterLevel is null || float.IsFinite(WaterLevel.Value), nameof(WaterLevel), "a finite height or none");
        Check(MaxWaterDepth >= 0, nameof(MaxWaterDepth), "a value >= 0");
    }
}
