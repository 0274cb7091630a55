using System.Numerics;

namespace Marshfang.Platform;

internal struct WeightedClip
{
    public AnimationClip Clip;
    public float Weight;
}
