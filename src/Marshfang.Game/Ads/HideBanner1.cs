using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Removes the promotion banner while this object is shown and builds it anew afterwards (only with a banner mode and ads on).</summary>
public sealed class HideBanner1 : Component
{
    private bool Allowed => Engine.Prefs.GetInt("banner") != 0 && Engine.Prefs.GetInt("adspur") == 0;

    protected override void OnEnable()
    {
        if (!Allowed) return;
        var ban = GameObject.Find(AddsCalling.PromotionBanner);
        if (ban != null) GameObject.DestroyImmediate(ban);
        Engine.Prefs.SetInt("Hbanner", 1);
        Engine.Prefs.SetInt("Hbannerr", 0);
    }

    protected override void OnDisable()
    {
        if (!Allowed) return;
        Renew();
    }

    protected override void Update()
    {
        if (!Allowed || Name != "1" || Engine.Prefs.GetInt("Hbannerr") != 0) return;
        Renew();
        Engine.Prefs.SetInt("Hbannerr", 1);
    }

    private void Renew()
    {
        AdPrefabs.CreateBanner(Engine);
        AddsCalling.Top_Banner();
        Engine.Prefs.SetInt("Hbanner", 0);
    }
}
