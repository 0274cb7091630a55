using System.Collections;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>Turns a build into the family build: 5 s after start, and whenever it is switched off.</summary>
public sealed class NutralBuild : Component
{
    protected override void Start() => StartSequence(Later());

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(5f);
        Apply();
    }

    protected override void OnDisable() => Apply();

    private void Apply()
    {
        Engine.Prefs.SetInt("IsFamily", 1);
        foreach (var name in new[] { AddsCalling.BigPanel, AddsCalling.PromotionBanner, AddsCalling.InHouseAds })
        {
            var o = GameObject.Find(name);
            if (o != null) GameObject.Destroy(o);
        }
    }
}
