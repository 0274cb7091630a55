namespace Marshfang.Game.Ads;

/// <summary>The game's own features, offered where other games would show promotion items.</summary>
public sealed class InHouseCrossPromotion : ICrossPromotion
{
    private static readonly string[] Features = { "Creature gallery" };
    public int Refreshes { get; private set; }
    public void Refresh() => Refreshes++;
    public IReadOnlyList<string> Items => Features;
}
