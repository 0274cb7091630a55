using System.Numerics;
using Marshfang.Platform.Content;

namespace Marshfang.Game.Art.Creatures;

/// <summary>A shaped piece of a body carried rigidly by one bone: placed relative to the bone, in the rest pose.</summary>
public sealed class PartPlan
{
    public PartShape Shape = PartShape.Blob;
    public Vector3 Center;

    /// <summary>Half extents along the part's own axes.</summary>
    public Vector3 Half = new(0.1f);

    /// <summary>Orientation of the part, Euler degrees.</summary>
    public Vector3 Euler;

    /// <summary>Width and height at the part's +Z end relative to its -Z end.</summary>
    public float Taper = 1f;

    public Color Color = Color.White;

    /// <summary>Colour of faces that look downwards (belly, underside of the tail).</summary>
    public Color? Belly;

    public SkinPattern Pattern;
    public Color PatternColor = Color.Black;

    /// <summary>Pattern repeats per metre.</summary>
    public float PatternScale = 8f;

    /// <summary>Sides around a blob or cone (low-poly look).</summary>
    public int Sides = 7;

    /// <summary>Rings from end to end of a blob; 0 picks them from the pattern (finer for stripes).</summary>
    public int Rings;

    /// <summary>A cone without its base, for cones whose base is sunk in another part (teeth, claws, scutes).</summary>
    public bool Open;
}
