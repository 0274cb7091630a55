using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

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
