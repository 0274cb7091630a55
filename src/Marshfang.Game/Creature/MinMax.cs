/*
 * Holds two floats as given; nothing here orders or checks them.
 */
namespace Marshfang.Game.Creature;

/// <summary>A float pair.</summary>
public struct MinMax
{
    public float min;
    public float max;
    public MinMax(float min, float max) { this.min = min; this.max = max; }
}
