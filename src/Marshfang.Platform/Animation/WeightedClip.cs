/*
 * Pairs a clip with its weight, as collected by Motion.Gather.
 */
namespace Marshfang.Platform.Animation;

internal struct WeightedClip
{
    public AnimationClip Clip;
    public float Weight;
}
