namespace Marshfang.Game.Creature;

/// <summary>How a foot's sound is placed; the number is the sound source's spatial blend (0 flat, 1 positional).</summary>
public enum SoundType
{
    TwoDimensionSound = 0,
    ThreeDimensionSound = 1,
}
