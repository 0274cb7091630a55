using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>Sets its object on the ground of the scene's terrain when it starts (for scenery placed by hand, with no physics).</summary>
public sealed class SnapToTerrain : Component
{
    public SwampTerrain? terrain;

    /// <summary>Metres above the ground.</summary>
    public float offset;

    /// <summary>When set, the object never sinks below this height (it floats on water at that level).</summary>
    public bool keepAboveWater;
    public float waterLevel;

    protected override void Start()
    {
        var t = terrain ?? GameObject.FindObjectOfType<SwampTerrain>();
        if (t == null) return;
        var p = Transform.Position;
        float y = t.HeightAt(p) + offset;
        if (keepAboveWater) y = MathF.Max(y, waterLevel);
        Transform.Position = p with { Y = y };
    }
}
