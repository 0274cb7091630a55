namespace Marshfang.Game.Ads;

/// <summary>An analytics service that records named screens.</summary>
public interface IAnalytics
{
    void LogScreen(string screenName);
}
