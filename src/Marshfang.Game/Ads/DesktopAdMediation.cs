using System.Numerics;

namespace Marshfang.Game.Ads;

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
