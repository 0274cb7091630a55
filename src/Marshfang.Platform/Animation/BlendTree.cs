/*
 * Splits a weight among child motions, by one float parameter in the first class and by two in the
 * second. Gather reads the parameters from the animator on each call and passes every chosen child
 * its share, so nested trees multiply their weights on the way down. The shares add up to the
 * weight passed in.
 */
using System.Numerics;

namespace Marshfang.Platform;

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
        // Walks back past larger thresholds to keep the list ascending, which the search in Gather
        // relies on; an equal threshold goes after those already there.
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
        // Outside the threshold range the nearest end child takes the full weight; nothing is
        // extrapolated.
        if (n == 1 || v <= _children[0].Threshold) { _children[0].Motion.Gather(animator, weight, into); return; }
        if (v >= _children[n - 1].Threshold) { _children[n - 1].Motion.Gather(animator, weight, into); return; }
        // The value now lies strictly between the first and last thresholds, so the search stops
        // inside the list. With thresholds 0, 2 and 6 and value 3, i is 2 and f is 0.25: the
        // children at 2 and 6 get 0.75 and 0.25 of the weight.
        int i = 1;
        while (_children[i].Threshold < v) i++;
        var (t0, m0) = _children[i - 1];
        var (t1, m1) = _children[i];
        float f = t1 > t0 ? (v - t0) / (t1 - t0) : 0f;
        m0.Gather(animator, weight * (1 - f), into);
        m1.Gather(animator, weight * f, into);
    }
}

/// <summary>
/// Blends child motions placed on a plane of two float parameters. Weights fall off with the square of the distance
/// from the parameter point; a child exactly at the point takes all of it.
/// </summary>
public sealed class BlendTree2D : Motion
{
    private readonly List<(Vector2 Position, Motion Motion)> _children = new();

    public BlendTree2D(string name, string parameterX, string parameterY)
    {
        Name = name;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string ParameterY { get; }
    public IReadOnlyList<(Vector2 Position, Motion Motion)> Children => _children;

    public BlendTree2D Add(float x, float y, Motion motion)
    {
        _children.Add((new Vector2(x, y), motion));
        return this;
    }

    internal override void Gather(Animator animator, float weight, List<WeightedClip> into)
    {
        if (_children.Count == 0 || weight <= 0) return;
        var p = new Vector2(animator.GetFloat(ParameterX), animator.GetFloat(ParameterY));
        float sum = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            float d2 = Vector2.DistanceSquared(p, _children[i].Position);
            // Catches points closer than 0.0001, before 1 / d2 could divide by zero and before any
            // child has added clips.
            if (d2 < 1e-8f) { _children[i].Motion.Gather(animator, weight, into); return; }
            sum += 1f / d2;
        }
        // Needs a second pass because each share is divided by the full sum. Children at distances
        // 1 and 2 give 1 and 0.25, sum 1.25, so shares of 0.8 and 0.2.
        for (int i = 0; i < _children.Count; i++)
        {
            float d2 = Vector2.DistanceSquared(p, _children[i].Position);
            _children[i].Motion.Gather(animator, weight * (1f / d2) / sum, into);
        }
    }
}
