using System.Numerics;
using Marshfang.Game.Kit;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Ads;

/// <summary>
/// The in-house promotion card (the in-house panel of "Big"): it offers only the game's own features, the
/// creature gallery. One click on its close button, or Esc, closes it; it never covers another screen's buttons,
/// titles or labels, and never shows on the gallery itself or in the level.
/// </summary>
public sealed class InHousePromotion : Component
{
    public const string GalleryScene = "Gallery";

    /// <summary>The level: no promotion shows while it is played, over its panels or after a restart.</summary>
    public const string LevelScene = "GamePlay";

    protected override void Awake()
    {
        var card = UIKit.Box<Panel>(GameObject, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(560, 150));
        card.color = new Color(0.1f, 0.16f, 0.13f, 1f);
        card.cornerRadius = 18f;
        UIKit.Text(Transform, "Title", Strings.Get(Engine, "promo.title"), 30f, new Vector2(0f, 0f), new Vector2(200, 34), new Vector2(360, 44), TextAnchor.MiddleLeft, UIKit.Title);
        UIKit.Text(Transform, "Body", Strings.Get(Engine, "promo.body"), 19f, new Vector2(0f, 0f), new Vector2(200, 82), new Vector2(360, 50), TextAnchor.MiddleLeft, UIKit.Dim);
        UIKit.Button(Transform, "open", Strings.Get(Engine, "promo.open"), new Vector2(1f, 1f), new Vector2(-82, -42), new Vector2(130, 56), () => { Close(); OpenGallery(Engine); }, 24f);
        UIKit.Button(Transform, "close", "X", new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(44, 44), Close, 22f);
        GameObject.AddComponent<PromotionPlacement>();
    }

    protected override void Update()
    {
        // Nothing on the gallery invites to the gallery, and nothing interrupts a level: the card closes there.
        if (Engine.Scenes.ActiveScene.Name is GalleryScene or LevelScene) { Close(); return; }
        // The settings screen sits above the card: while it is open, Esc is its.
        if (!ScreenLinks.SettingsOpen(Engine) && FrontEndInput.TakeCancel(Engine)) Close();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Opens the gallery from any screen (game time runs again: a paused level is left).</summary>
    public static void OpenGallery(Engine engine)
    {
        engine.Time.TimeScale = 1f;
        var loader = LoadingScript.Instance;
        if (loader != null) loader.LoadScene(GalleryScene);
        else engine.Scenes.LoadSceneAsync(GalleryScene);
    }
}
