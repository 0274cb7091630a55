namespace Marshfang.Game.Ads;

/// <summary>A cross-promotion service that fills promotion items.</summary>
public interface ICrossPromotion
{
    /// <summary>Asks for fresh promotion items.</summary>
    void Refresh();

    /// <summary>The items on offer now (titles of the features shown).</summary>
    IReadOnlyList<string> Items { get; }
}
