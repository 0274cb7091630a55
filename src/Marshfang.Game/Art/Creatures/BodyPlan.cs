using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

public enum PartShape { Blob, Box, Cone }

public enum SkinPattern { None, Stripes, Spots, Patches }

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
}

/// <summary>One bone of a body plan: its parent, its offset from it in the rest pose, its standard-bone role and its parts.</summary>
public sealed class BonePlan
{
    public BonePlan(string name, string? parent, Vector3 offset, HumanBone? human = null)
    {
        Name = name;
        Parent = parent;
        Offset = offset;
        Human = human;
    }

    public string Name { get; }
    public string? Parent { get; }
    public Vector3 Offset { get; }
    public HumanBone? Human { get; }
    public List<PartPlan> Parts { get; } = new();

    public BonePlan Part(PartPlan p) { Parts.Add(p); return this; }
}

/// <summary>A creature's build: bones with their shaped parts and colours, from which the skeleton and the skinned mesh are made.</summary>
public sealed class BodyPlan
{
    private readonly List<BonePlan> _bones = new();

    public BodyPlan(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<BonePlan> Bones => _bones;

    /// <summary>Chains the body bends along when it turns (spine-bending component), root outwards.</summary>
    public List<string[]> BendChains { get; } = new();

    /// <summary>Legs for foot placement: upper, middle, end bone names.</summary>
    public List<(string Upper, string Mid, string End)> Legs { get; } = new();

    /// <summary>Where the mouth is, relative to the head bone (the "Mouth" marker follows it).</summary>
    public Vector3 MouthOffset { get; set; }
    public string HeadBone { get; set; } = "Head";

    public BonePlan Bone(string name, string? parent, Vector3 offset, HumanBone? human = null)
    {
        var b = new BonePlan(name, parent, offset, human);
        _bones.Add(b);
        return b;
    }

    public BonePlan this[string name] => _bones.First(b => b.Name == name);

    public Skeleton ToSkeleton()
    {
        var s = new Skeleton(Name);
        foreach (var b in _bones) s.Add(b.Name, b.Parent, b.Offset, null, b.Human);
        return s;
    }
}
