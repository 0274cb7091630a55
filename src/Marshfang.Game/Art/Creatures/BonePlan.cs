using System.Numerics;
using Marshfang.Platform.Animation;

namespace Marshfang.Game.Art.Creatures;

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
