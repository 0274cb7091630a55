/*
 * Converts between bar position and value one to one, clamping both to the same inclusive range.
 */
namespace Marshfang.Game.UI;

/// <summary>The bar position is the value.</summary>
public sealed class LinearScale : SliderScale
{
    private readonly int _min, _max;
    /// <summary>
    /// A min above max is accepted here, but Math.Clamp then throws at the first conversion.
    /// </summary>
    public LinearScale(int min, int max) { _min = min; _max = max; }
    public override int MinPosition => _min;
    public override int MaxPosition => _max;
    public override int ValueAt(int position) => Math.Clamp(position, _min, _max);
    public override int PositionOf(int value) => Math.Clamp(value, _min, _max);
}
