using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>
/// What the screens call for ads, ratings and promotion. Every decision is a preference flag; the services are the
/// running game's <see cref="AdServices"/>. Failures of the services reach the caller, which catches them (the tick
/// hub's and the menus' showAds print "No Ads").
/// </summary>
public static class AddsCalling
{
    public const string PromotionBanner = "Ban(Clone)";
    public const string BigPanel = "Big(Clone)";
    public const string InHouseAds = "Inhouse_Ads(Clone)";
    public const string MediationBanner = "defaultBanner";

    /// <summary>Where the panel banner goes, in pixels from the top left.</summary>
    public static readonly Vector2 PanelBannerPosition = new(20, 20);

    private static Engine? Current => Engine.Current;

    private static int Pref(Engine e, string key) => e.Prefs.GetInt(key);

    /// <summary>An interstitial, or the fallbacks when none is loaded (a rewarded ad, else the in-house panel), then "Ads_Failed".</summary>
    public static void Show_Ads()
    {
        var e = Current;
        if (e == null) return;
        if (Pref(e, "adspur") != 0 || Pref(e, "AmazonAds") != 0 || Pref(e, "Show_Ads") != 1) return;
        var s = AdServices.For(e);
        if (s.Mediation.IsInterstitialReady())
        {
            s.Mediation.ShowInterstitial();
            return;
        }
        if (s.Mediation.IsRewardedReady()) s.Mediation.ShowRewarded();
        else ShowInHousePanel(e);
        s.Analytics.LogScreen("Ads_Failed");
    }

    /// <summary>A rewarded ad, else an interstitial, else the in-house panel, then "Rewarded_Failed". No reward is granted here.</summary>
    public static void Show_Rewarded_Ads()
    {
        var e = Current;
        if (e == null) return;
        if (Pref(e, "AmazonAds") != 0) return;
        var s = AdServices.For(e);
        if (s.Mediation.IsRewardedReady())
        {
            s.Mediation.ShowRewarded();
            return;
        }
        if (s.Mediation.IsInterstitialReady()) s.Mediation.ShowInterstitial();
        else ShowInHousePanel(e);
        s.Analytics.LogScreen("Rewarded_Failed");
    }

    /// <summary>Opens the game's store page (the alternative store's in that build), then logs "RU".</summary>
    public static void Show_Rating()
    {
        var e = Current;
        if (e == null) return;
        var link = Pref(e, "AmazonAds") == 1 ? AddIds.AlternativeStoreLink : AddIds.StoreLink;
        WebPages.Open(e, string.IsNullOrEmpty(link) ? "" : link + AddIds.PackageName);
        AdServices.For(e).Analytics.LogScreen("RU");
    }

    public static void Top_Banner()
    {
        var e = Current;
        if (e == null) return;
        if (Pref(e, "adspur") == 0 && Pref(e, "banner") != 0) SetBannerChild(0, true);
    }

    public static void Pannels_Banner()
    {
        var e = Current;
        if (e == null) return;
        if (Pref(e, "POP") == 1 && Pref(e, "adspur") == 0)
            AdServices.For(e).Mediation.ShowBanner(MediationBanner, 290, 240, PanelBannerPosition);
    }

    public static void Remove_Banner()
    {
        var e = Current;
        if (e == null) return;
        e.Prefs.SetInt("banner", 0);
        if (Pref(e, "AmazonAds") == 1) AdServices.For(e).Mediation.RemoveBanner(MediationBanner);
        SetBannerChild(0, false);
    }

    public static void More_Games()
    {
        var e = Current;
        if (e == null) return;
        if (Pref(e, "AmazonAds") == 1 || Pref(e, "IsFamily") == 1) Show_Rating();
        else WebPages.Open(e, AddIds.MoreGames);
    }

    public static void Open_PrivacyPolicy()
    {
        if (Current is Engine e) WebPages.Open(e, AddIds.PrivacyPolicy);
    }

    /// <summary>Switches a child of the promotion banner on or off; nothing happens when there is no banner.</summary>
    public static void SetBannerChild(int index, bool active)
    {
        var child = Child(GameObject.Find(PromotionBanner), index);
        child?.SetActive(active);
    }

    /// <summary>The in-house panel of "Big(Clone)": the first child of the first child of its first child.</summary>
    public static GameObject? InHousePanel()
    {
        var big = GameObject.Find(BigPanel);
        return Child(Child(Child(big, 0), 0), 0);
    }

    private static void ShowInHousePanel(Engine e) => InHousePanel()?.SetActive(true);

    public static GameObject? Child(GameObject? o, int index) =>
        o != null && !o.IsDestroyed && index >= 0 && index < o.Transform.ChildCount ? o.Transform.GetChild(index).GameObject : null;
}
