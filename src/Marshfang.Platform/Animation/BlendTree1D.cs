/*
 * Add keeps the children sorted by threshold, so Gather can find the two around the parameter's
 * value and pass each its share of the weight.
 */
namespace Marshfang.Platform.Animation;

/// <summary>Blends child motions by one float parameter: neighbouring thresholds share the weight linearly.</summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<(float Threshold, Motion Motion)> _children = new();

    public BlendTree1D(string name, string parameter)
    {
        Name = name;
        Parameter = parameter;
    }

    public string Parameter { get; }
    public IReadOnlyList<(float Threshold, Motion Motion)> Children => _children;

    public BlendTree1D Add(float threshold, Motion motion)
    {
        // Searches back from the end; children with equal thresholds keep the order they were
        // added in.
        int i = _children.Count;
        while (i > 0 && _children[i - 1].Threshold > threshold) i--;
        _children.Insert(i, (threshold, motion));
        return this;
    }

    internal override void Gather(Animator animator, float weight, List<WeightedClip> into)
    {
        int n = _children.Count;
        if (n == 0 || weight <= 0) return;
        float v = animator.GetFloat(Parameter);
        if (n == 1 || v <= _children[0].Threshold) { _children[0].Motion.Gather(animator, weight, into); return; }
        if (v >= _children[n - 1].Threshold) { _children[n - 1].Motion.Gather(animator, weight, into); return; }
        // The early returns leave v below the last threshold, so this scan stops inside the list.
        int i = 1;
        while (_children[i].Threshold < v) i++;
        var (t0, m0) = _children[i - 1];
        var (t1, m1) = _children[i];
        // With thresholds 0 and 2 and v = 0.5, f is 0.25: m0 gets 75% of the weight and m1 25%.
        float f = t1 > t0 ? (v - t0) / (t1 - t0) : 0f;
        m0.Gather(animator, weight * (1 - f), into);
        m1.Gather(animator, weight * f, into);
    }
}
