using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>
/// The main menu's promotion: outside the family build it brings the in-house promotion ("Inhouse_Ads", "Big")
/// and shows the menu's promotion items (the children of "2"); it always brings the mediation template and the
/// promotion banner. When the menu is left it shows the top banner, marks "POP" and opens the in-house panel.
/// </summary>
public sealed class MainMenuIH : Component
{
    protected override void Start()
    {
        var p = Engine.Prefs;
        if (p.GetInt("IsFamily") != 1)
        {
            AdPrefabs.Create(Engine, AdPrefabs.InhouseAds);
            AdPrefabs.Create(Engine, AdPrefabs.Big);
            SetChildren(GameObject.Find("2"), true);
        }
        AdPrefabs.Create(Engine, AdPrefabs.Mediation);
        AdPrefabs.CreateBanner(Engine);
        if (p.GetInt("AmazonAds") == 1) AdPrefabs.Create(Engine, AdPrefabs.AltStoreAds);
    }

    protected override void OnDisable()
    {
        var p = Engine.Prefs;
        AddsCalling.Top_Banner();
        p.SetInt("Hbanner", 0);
        p.SetInt("POP", 1);
        if (p.GetInt("IsFamily") != 1)
        {
            SetChildren(GameObject.Find("2"), false);
            AddsCalling.InHousePanel()?.SetActive(true);
        }
    }

    private static void SetChildren(GameObject? o, bool active)
    {
        if (o == null) return;
        for (int i = 0; i < o.Transform.ChildCount && i < 3; i++) o.Transform.GetChild(i).GameObject.SetActive(active);
    }
}
