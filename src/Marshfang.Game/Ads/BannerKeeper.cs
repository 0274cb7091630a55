using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Keeps the promotion banner shown outside the first scene while no screen hides it.</summary>
public sealed class BannerKeeper : Component
{
    protected override void Update()
    {
        var p = Engine.Prefs;
        if (Engine.Scenes.ActiveScene.BuildIndex == 0) return;
        if (p.GetInt("banner") != 0 && p.GetInt("Hbanner") == 0) AddsCalling.SetBannerChild(0, true);
    }
}
