using System.Numerics;

namespace Marshfang.Platform.Animation;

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
            if (d2 < 1e-8f) { _children[i].Motion.Gather(animator, weight, into); return; }
            sum += 1f / d2;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            float d2 = Vector2.DistanceSquared(p, _children[i].Position);
            _children[i].Motion.Gather(animator, weight * (1f / d2) / sum, into);
        }
    }
}
