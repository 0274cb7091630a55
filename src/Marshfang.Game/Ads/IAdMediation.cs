using System.Numerics;

namespace Marshfang.Game.Ads;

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
