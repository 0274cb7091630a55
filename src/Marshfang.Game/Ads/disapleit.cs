/*
 * Runs once while the "disapleit" setting reads 0: the banner's canvas drops to order -10, and a
 * second later it goes to 2 and the object three levels up is switched off.
 */
using System.Collections;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Ads;

/// <summary>A one-time banner adjustment at the first start with a banner mode.</summary>
#pragma warning disable CS8981 // the glue's component names are lower case
public sealed class disapleit : Component
#pragma warning restore CS8981
{
    protected override void Start()
    {
        if (Engine.Prefs.GetInt("disapleit") != 0) return;
        SetBannerOrder(-10);
        // Stored before the wait, so a sequence cut short is not run again.
        Engine.Prefs.SetInt("disapleit", 1);
        StartSequence(Later());
    }

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(1f);
        SetBannerOrder(2);
        Transform.Parent?.Parent?.Parent?.GameObject.SetActive(false);
    }

    private static void SetBannerOrder(int order)
    {
        var canvas = GameObject.Find(AddsCalling.PromotionBanner)?.GetComponent<Canvas>();
        if (canvas != null) canvas.sortingOrder = order;
    }
}
