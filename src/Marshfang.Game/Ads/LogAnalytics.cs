using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Screen names to the off-by-default log category "Analytics".</summary>
public sealed class LogAnalytics : IAnalytics
{
    public const string Category = "Analytics";
    private readonly DebugLog _log;
    public LogAnalytics(DebugLog log) { _log = log; }
    public void LogScreen(string screenName) => _log.Category(Category, screenName);
}
