using System.Numerics;
using Marshfang.Game.Kit;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Ads;

/// <summary>
/// The ad glue's template objects, built in code: the promotion banner "Ban", the in-house promotion panel "Big",
/// the menu's in-house items "Inhouse_Ads", the list slot item "AdLoad", and the service templates. A copy is
/// named like its template with "(Clone)" after it, as the glue looks them up by those names.
/// </summary>
public static class AdPrefabs
{
    public const string Ban = "Ban", Big = "Big", InhouseAds = "Inhouse_Ads", AdLoad = "AdLoad";
    public const string Notification = "Notification", Mediation = "Mediation", AltStoreAds = "AltStoreAds";

    public static void Register(Engine engine)
    {
        var c = engine.Content;
        c.RegisterPrefab(Ban, BuildBanner);
        c.RegisterPrefab(Big, BuildBig);
        c.RegisterPrefab(InhouseAds, root => { root.Name = InhouseAds + "(Clone)"; });
        c.RegisterPrefab(AdLoad, BuildAdLoad);
        c.RegisterPrefab(Notification, root => { root.Name = Notification + "(Clone)"; root.AddComponent<KeepOne>(); root.AddComponent<NotificationStarter>(); });
        c.RegisterPrefab(Mediation, root => { root.Name = Mediation + "(Clone)"; root.AddComponent<KeepOne>(); });
        c.RegisterPrefab(AltStoreAds, root => { root.Name = AltStoreAds + "(Clone)"; root.AddComponent<KeepOne>(); });
    }

    /// <summary>A copy of a template in the active scene (or under a parent).</summary>
    public static GameObject? Create(Engine engine, string name, Transform? parent = null)
    {
        try { return engine.Instantiate(name, parent: parent); }
        catch (ContentException ex)
        {
            engine.Log.Warning($"Ad template '{name}' could not be built: {ex.Message}");
            return null;
        }
    }

    /// <summary>A new promotion banner (it removes itself when one is already there).</summary>
    public static GameObject? CreateBanner(Engine engine) => Create(engine, Ban);

    private static void BuildBanner(GameObject root)
    {
        root.Name = Ban + "(Clone)";
        UIKit.Canvas(root, 5, navigable: false);
        root.AddComponent<PromotionBanner>();
        // Two strips: the first is the banner shown in banner modes, the second the one shown without a mode.
        // Built narrow and tall: the banner's arrangement widens the strip it keeps.
        for (int i = 0; i < 2; i++)
        {
            var strip = UIKit.Child(root.Transform, i == 0 ? "Top" : "Bottom");
            var panel = UIKit.Box<Button>(strip, new Vector2(0.5f, i == 0 ? 0f : 1f), new Vector2(0, i == 0 ? 40 : -40), new Vector2(220, 80));
            UIKit.Style(panel);
            panel.normalColor = new Color(0.12f, 0.2f, 0.16f, 0.92f);
            panel.pivot = new Vector2(0.5f, 0.5f);
            UIKit.Fill(panel.Transform, "Label", Strings.Get(root.Engine, "promo.strip"), 16f);
            panel.onClick.AddListener(() => InHousePromotion.OpenGallery(root.Engine));
            strip.AddComponent<PromotionPlacement>();
            strip.SetActive(false);
        }
    }

    private static void BuildBig(GameObject root)
    {
        root.Name = Big + "(Clone)";
        // Not navigable: the arrow keys stay with the screen below; Esc closes the card.
        UIKit.Canvas(root, 40, navigable: false);
        root.AddComponent<KeepOne>();
        var frame = UIKit.Child(root.Transform, "Frame");
        var frameBox = frame.AddComponent<UIElement>();
        frameBox.Stretch();
        frameBox.raycastTarget = false; // the panel's frame lets every click through to the screens below
        var content = UIKit.Child(frame.Transform, "Content");
        var contentBox = content.AddComponent<UIElement>();
        contentBox.Stretch();
        contentBox.raycastTarget = false;
        var panel = UIKit.Child(content.Transform, "InHousePanel");
        panel.AddComponent<InHousePromotion>();
        panel.SetActive(false);
    }

    private static void BuildAdLoad(GameObject root)
    {
        root.Name = AdLoad + "(Clone)";
        root.AddComponent<ScrollViewAdd>();
        var item = UIKit.Child(root.Transform, ScrollViewAdd.ItemName);
        UIKit.Fill(item.Transform, "Label", Strings.Get(root.Engine, "promo.item"), 20f);
        item.SetActive(false);
    }
}
