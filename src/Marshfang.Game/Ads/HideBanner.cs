using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Hides the promotion banner while this object is shown.</summary>
public sealed class HideBanner : Component
{
    protected override void OnEnable()
    {
        AddsCalling.SetBannerChild(0, false);
        Engine.Prefs.SetInt("Hbanner", 1);
    }

    protected override void OnDisable()
    {
        AddsCalling.SetBannerChild(0, true);
        Engine.Prefs.SetInt("Hbanner", 0);
    }
}
