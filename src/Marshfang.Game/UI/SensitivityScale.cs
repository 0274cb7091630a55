using Marshfang.Platform.Input;

namespace Marshfang.Game.UI;

/// <summary>
/// Mouse sensitivity on a bar of 0..100 with the default (100 %) in the middle: the left half runs from the slowest
/// setting up to it in fine steps, the right half on to the fastest in coarser ones.
/// </summary>
public sealed class SensitivityScale : SliderScale
{
    public static readonly SensitivityScale Instance = new();
    private const int Mid = 50, Top = 100;
    private static int Lo => InputSettings.MinSensitivity;
    private static int Def => InputSettings.DefaultSensitivity;
    private static int Hi => InputSettings.MaxSensitivity;

    public override int MinPosition => 0;
    public override int MaxPosition => Top;

    public override int ValueAt(int position)
    {
        int p = Math.Clamp(position, 0, Top);
        float v = p <= Mid ? Lo + (Def - Lo) * p / (float)Mid : Def + (Hi - Def) * (p - Mid) / (float)(Top - Mid);
        return (int)MathF.Round(v);
    }

    public override int PositionOf(int value)
    {
        int v = Math.Clamp(value, Lo, Hi);
        float p = v <= Def ? Mid * (v - Lo) / (float)(Def - Lo) : Mid + (Top - Mid) * (v - Def) / (float)(Hi - Def);
        return (int)MathF.Round(p);
    }
}
