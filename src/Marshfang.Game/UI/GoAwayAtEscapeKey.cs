using Marshfang.Game.Ads;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.UI;

/// <summary>Banner helper of the ad glue: shows the banner's second strip while no banner mode is set and no refresh has been done.</summary>
public sealed class GoAwayAtEscapeKey : Component
{
    protected override void Update()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt("banner") == 0 && prefs.GetInt("refresh") == 0) AddsCalling.SetBannerChild(1, true);
        prefs.SetInt("refresh", 1);
    }
}
