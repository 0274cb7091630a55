using System.Numerics;

namespace Marshfang.Platform.UI;

/// <summary>One tween: an id it is started and completed by, what it changes, from where to where, how long.</summary>
public sealed class TweenStep
{
    public string Id = "";
    public TweenKind Kind = TweenKind.Move;
    public Vector3 From;
    public Vector3 To;
    public float Duration = 0.3f;
    public float Delay;
    public TweenEase Ease = TweenEase.OutQuad;

    public static float Apply(TweenEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case TweenEase.InQuad: return t * t;
            case TweenEase.OutQuad: return t * (2 - t);
            case TweenEase.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case TweenEase.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            default: return t;
        }
    }
}
