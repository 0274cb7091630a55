/*
 * Enabling and disabling the component both run Apply, which reads the preference flags afresh
 * each time to choose between the banner strip, the mediation banner and the in-house items.
 */
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Ads;

/// <summary>The native-ad screen: raises the banner and shows the promotion while it is open, and an interstitial in "NativeAdScene".</summary>
public sealed class NativeAdsController : Component
{
    public const string SceneName = "NativeAdScene";

    protected override void OnEnable() => Apply(true);
    protected override void OnDisable() => Apply(false);

    private void Apply(bool open)
    {
        var p = Engine.Prefs;
        if (p.GetInt("POP") == 1 && p.GetInt("banner") == 0 && p.GetInt("adspur") == 0)
        {
            var canvas = GameObject.Find(AddsCalling.PromotionBanner)?.GetComponent<Canvas>();
            // 5 is the order AdPrefabs.BuildBanner gives this canvas, so closing puts it back
            // beneath canvases ordered between 5 and 20.
            if (canvas != null) canvas.sortingOrder = open ? 20 : 5;
            AddsCalling.SetBannerChild(1, open);
        }
        if (p.GetInt("IsFamily") == 1)
        {
            try
            {
                // Pannels_Banner tests "POP" and "adspur" itself; the removal on closing tests
                // neither.
                if (open) AddsCalling.Pannels_Banner();
                else AdServices.For(Engine).Mediation.RemoveBanner(AddsCalling.MediationBanner);
            }
            catch (Exception) { Debug.Log("No Ads"); }
        }
        else GameObject.Find(AddsCalling.InHouseAds)?.SetActive(open);
        // Requiring open keeps OnDisable from asking for an interstitial as the screen closes.
        if (open && Engine.Scenes.ActiveScene.Name == SceneName && p.GetInt("POP") == 1 && p.GetInt("adspur") == 0)
        {
            try { AddsCalling.Show_Ads(); }
            catch (Exception) { Debug.Log("No Ads"); }
        }
    }

    public void NextScene() => Engine.Scenes.LoadSceneAsync(2);
}
