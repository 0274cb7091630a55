namespace Marshfang.Platform.Animation;

/// <summary>Something a state plays: a clip, or a blend tree of motions weighted by parameters.</summary>
public abstract class Motion
{
    public string Name { get; set; } = "";

    /// <summary>Adds the clips of this motion with their weights (which sum to <paramref name="weight"/>).</summary>
    internal abstract void Gather(Animator animator, float weight, List<WeightedClip> into);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
