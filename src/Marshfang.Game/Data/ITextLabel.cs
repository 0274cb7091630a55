namespace Marshfang.Game.Data;

/// <summary>A text shown on screen that game code can set (the coin counter of a shop screen, for one).</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
