using System.Numerics;
using Marshfang.Platform.Animation;

namespace Marshfang.Game.Art.Creatures;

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
