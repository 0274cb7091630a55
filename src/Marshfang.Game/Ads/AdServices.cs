using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>An ad-mediation service: interstitials and rewarded ads with a loaded test, and named banners.</summary>
public interface IAdMediation
{
    bool IsInterstitialReady();
    void ShowInterstitial();
    bool IsRewardedReady();
    void ShowRewarded();

    /// <summary>Shows a banner of a size (pixels) with its top left at a screen position.</summary>
    void ShowBanner(string name, int width, int height, Vector2 position);
    void RemoveBanner(string name);
}

/// <summary>An analytics service that records named screens.</summary>
public interface IAnalytics
{
    void LogScreen(string screenName);
}

/// <summary>A push-notification service, started once with the game.</summary>
public interface IPushNotifications
{
    void Start();
}

/// <summary>A cross-promotion service that fills promotion items.</summary>
public interface ICrossPromotion
{
    /// <summary>Asks for fresh promotion items.</summary>
    void Refresh();

    /// <summary>The items on offer now (titles of the features shown).</summary>
    IReadOnlyList<string> Items { get; }
}

/// <summary>
/// The ad, analytics, push and cross-promotion services of one running game. The desktop build has no ad
/// network: nothing ever loads, so the screens fall back to the in-house promotion; analytics goes to the log
/// category "Analytics" (off unless asked for with --log-category Analytics); notifications do nothing; the
/// promotion items are the game's own features. Tests put fakes in their place.
/// </summary>
public sealed class AdServices : IEngineSystem
{
    public int Order => FrameOrder.Services;

    public AdServices(Engine engine)
    {
        Mediation = new DesktopAdMediation();
        Analytics = new LogAnalytics(engine.Log);
        Push = new NoPushNotifications();
        CrossPromotion = new InHouseCrossPromotion();
    }

    public IAdMediation Mediation { get; set; }
    public IAnalytics Analytics { get; set; }
    public IPushNotifications Push { get; set; }
    public ICrossPromotion CrossPromotion { get; set; }

    public static AdServices For(Engine engine) => engine.GetOrAddSystem(e => new AdServices(e));
}

/// <summary>No ad network on the desktop: nothing is ever loaded and banners are not shown.</summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
    public bool IsRewardedReady() => false;
    public void ShowRewarded() { }
    public void ShowBanner(string name, int width, int height, Vector2 position) { }
    public void RemoveBanner(string name) { }
}

/// <summary>Screen names to the off-by-default log category "Analytics".</summary>
public sealed class LogAnalytics : IAnalytics
{
    public const string Category = "Analytics";
    private readonly DebugLog _log;
    public LogAnalytics(DebugLog log) { _log = log; }
    public void LogScreen(string screenName) => _log.Category(Category, screenName);
}

public sealed class NoPushNotifications : IPushNotifications
{
    public void Start() { }
}

/// <summary>The game's own features, offered where other games would show promotion items.</summary>
public sealed class InHouseCrossPromotion : ICrossPromotion
{
    private static readonly string[] Features = { "Creature gallery" };
    public int Refreshes { get; private set; }
    public void Refresh() => Refreshes++;
    public IReadOnlyList<string> Items => Features;
}
