namespace Marshfang.Game.UI;

/// <summary>How a settings slider's bar positions map to the setting's values.</summary>
public abstract class SliderScale
{
    public abstract int MinPosition { get; }
    public abstract int MaxPosition { get; }
    public abstract int ValueAt(int position);
    public abstract int PositionOf(int value);
}
