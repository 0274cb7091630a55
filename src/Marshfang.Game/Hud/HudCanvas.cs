using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Game.Kit;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;
using static Marshfang.Game.Kit.WidgetTree;

namespace Marshfang.Game.Hud;

/// <summary>
/// Builds the gameplay HUD ("GamePlayHUD": a canvas with <see cref="UIManager"/>) and
/// the screen fade ("ScreenFade": a canvas above it with <see cref="Fading"/>, covering the screen until a fade
/// uncovers it) as code prefabs. Children are named
/// after the UIManager fields they fill, buttons after the operation they call. The canvas is laid out for 1280 x
/// 720 and scales with the window.
/// </summary>
public static class HudCanvas
{
    public const string HudPrefab = "GamePlayHUD";
    public const string FadePrefab = "ScreenFade";

    /// <summary>Sorting orders: the HUD, the screen fade over it, the loading overlay over both.</summary>
    public const int HudOrder = 10, FadeOrder = 20, LoadingOrder = 30;

    public static readonly Color Gold = new(0.98f, 0.8f, 0.3f);
    public static readonly Color Cream = new(0.97f, 0.95f, 0.88f);
    /// <summary>A star not earned: a dark disc on the card.</summary>
    public static readonly Color StarOff = new(0.22f, 0.27f, 0.22f, 1f);
    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.03f, UIManager.PanelCover);
    private static readonly Color Card = new(0.09f, 0.13f, 0.1f, 1f);

    public static void RegisterPrefabs(Engine engine)
    {
        engine.Content.RegisterPrefab(HudPrefab, BuildHud);
        engine.Content.RegisterPrefab(FadePrefab, BuildFade);
    }

    public static void BuildHud(GameObject root)
    {
        root.Name = "Canvas";
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = HudOrder;
        var ui = root.AddComponent<UIManager>();
        root.AddComponent<AccessHud>();
        root.AddComponent<ButtonPrompts>();
        // The click's source; its clip comes from the game's sound bank when the level sets one.
        var click = root.AddComponent<AudioSource>();
        click.playOnAwake = false;
        ui.AudioSource = click;

        // Indicators along the top: the hunt bar, the countdown, pause, instruction again, skip; the action button.
        var hud = Node(root, "HUD");
        ui.HUDIndicatorGroup = hud.AddComponent<CanvasGroup>();
        var bar = Node(hud, "healthSlider");
        var slider = Widget<Slider>(bar, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(380, 22));
        slider.interactable = false;
        slider.raycastTarget = false;
        slider.fillColor = new Color(0.86f, 0.28f, 0.2f);
        ui.healthSlider = slider;
        Label(hud, "healthLabel", T(root, "hud.hunt"), 18, Cream, new Vector2(0.5f, 0), new Vector2(-236, 36), new Vector2(80, 24), TextAnchor.MiddleRight);
        // The count sits on the bar itself (the awareness eye has the bar's right end).
        ui.huntCount = Label(hud, "huntCount", "0", 17, Cream, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(140, 22));
        ui.timetext = Label(hud, "timetext", "", 26, Cream, new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(240, 34));
        MakeButton(hud, "pause", "II", 30, new Vector2(1, 0), new Vector2(-52, 48), new Vector2(72, 72), ui.pause);
        var inst = MakeButton(hud, "instbutton", "?", 32, new Vector2(1, 0), new Vector2(-136, 48), new Vector2(72, 72), ui.showinstruction);
        ui.instbutton = inst;
        MakeButton(hud, "skipButton", T(root, "hud.skip"), 22, new Vector2(1, 0), new Vector2(-94, 118), new Vector2(156, 52), ui.skipButton);
        var action = MakeButton(hud, "ActionButton", "ACTION", 24, new Vector2(1, 1), new Vector2(-150, -250), new Vector2(180, 64), () => { });
        ui.ActionButton = action;
        // How noticed the crocodile is, and marks over the watchers that noticed it.
        AwarenessEye.Build(hud);
        NoticeMarks.Build(hud);

        // The on-screen stick and buttons fade and lock with this group.
        var controls = Node(root, "Controls");
        ui.ControlsGroup = controls.AddComponent<CanvasGroup>();
        controls.AddComponent<OnScreenControlsBinding>();

        // The instruction banner, under the top bar.
        var instpanel = Node(root, "instpanel");
        var banner = Widget<Panel>(instpanel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(760, 92));
        banner.color = Card;
        banner.raycastTarget = false;
        // The banner is the panel's own box, so its text is placed inside it.
        ui.insttext = Label(instpanel, "insttext", "", 26, Cream, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 84));
        ui.instpanel = instpanel;
        instpanel.SetActive(false);

        // Panels: a dimmed screen that takes the pointer, a card, a title, and large buttons.
        var complete = ModalPanel(root, "MissionCompletePanel", T(root, "hud.complete"), Gold, out var card);
        Label(card, "rewardLabel", T(root, "hud.reward"), 22, Cream, new Vector2(0.5f, 0.5f), new Vector2(0, -52), new Vector2(400, 30));
        ui.MissionRewardTxt = Label(card, "MissionRewardTxt", "$0", 64, Gold, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(420, 72));
        ui.RewardCoinsTxt = ui.MissionRewardTxt;
        ui.TotalCoinsTxt = Label(card, "TotalCoinsTxt", "", 24, new Color(0.75f, 0.78f, 0.7f), new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(420, 32));
        // The run's stars (gold for earned, dark for missed) under the title, and what each one asked for.
        var stars = Node(card, "Stars");
        ui.RewardStars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Widget<Image>(Node(stars, "Star" + (i + 1)), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 46, -94), new Vector2(34, 34));
            star.shape = ImageShape.Circle;
            star.color = StarOff;
            star.raycastTarget = false;
            ui.RewardStars[i] = star;
        }
        ui.StarGoalsTxt = Label(card, "StarGoalsTxt", "", 18, Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 78), new Vector2(580, 26));
        PanelButtons(card, ("next", T(root, "hud.next"), ui.next), ("gotomenu", T(root, "hud.menu"), ui.gotomenu));
        ui.MissionCompletePanel = complete;

        var failed = ModalPanel(root, "MissionFailedPanel", T(root, "hud.failed"), new Color(0.95f, 0.42f, 0.32f), out card);
        Label(card, "message", T(root, "hud.failed.text"), 26, Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(460, 70));
        PanelButtons(card, ("Restart", T(root, "hud.retry"), ui.Restart), ("gotomenu", T(root, "hud.menu"), ui.gotomenu));
        ui.MissionFailedPanel = failed;

        var levelFail = ModalPanel(root, "levelfailpanel", T(root, "hud.timeup"), new Color(0.95f, 0.6f, 0.3f), out card);
        Label(card, "message", T(root, "hud.timeup.text"), 26, Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(460, 70));
        PanelButtons(card, ("Restart", T(root, "hud.retry"), ui.Restart), ("gotomenu", T(root, "hud.menu"), ui.gotomenu));
        ui.levelfailpanel = levelFail;

        var paused = ModalPanel(root, "pausePanel", T(root, "hud.paused"), Cream, out card);
        var hint = Label(card, "hint", "", 22, new Color(0.75f, 0.78f, 0.7f), new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(460, 40));
        // It names the pause buttons of the device used last.
        PromptText.Set(hint, T(root, "hud.paused.hint"));
        PanelButtons(card, ("resume", T(root, "hud.resume"), ui.resume), ("Restart", T(root, "hud.restart"), ui.Restart), ("gotomenu", T(root, "hud.menu"), ui.gotomenu));
        MakeButton(paused, "Settings", T(root, "hud.settings"), 22, new Vector2(0.5f, 0.5f), new Vector2(0, 28), new Vector2(240, 56), () => ScreenLinks.OpenSettings(ui.Engine));
        ui.pausePanel = paused;

        // The loading overlay: opaque, a canvas of its own above the screen fade, so the bar shows while the
        // scenery arrives on a screen the fade still covers.
        var loading = Node(root, "Loading");
        loading.AddComponent<Canvas>().sortingOrder = LoadingOrder;
        var cover = Node(loading, "Cover").AddComponent<Image>();
        cover.Stretch();
        cover.color = new Color(0.06f, 0.09f, 0.07f, 1f);
        Label(loading, "title", T(root, "hud.loading"), 44, Cream, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(600, 60));
        var loadBar = Node(loading, "LoadingSlider");
        var ls = Widget<Slider>(loadBar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 28));
        ls.interactable = false;
        ls.raycastTarget = false;
        ls.fillColor = Gold;
        ui.LoadingSlider = ls;
        ui.LoadingText = Label(loading, "LoadingText", "0%", 30, Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(300, 40));
        ui.Loading = loading;
        loading.SetActive(false);
    }

    public static void BuildFade(GameObject root)
    {
        root.Name = "Fading";
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = FadeOrder;
        var fading = root.AddComponent<Fading>();
        var fader = Node(root, "Fader");
        var image = fader.AddComponent<Image>();
        image.Stretch();
        image.color = new Color(0.01f, 0.015f, 0.01f, 1f);
        // Opaque and taking the pointer from the first frame: the level uncovers it when it is ready.
        var group = fader.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        group.blocksRaycasts = true;
        fading.Fader = group;
    }

    // ----- pieces -----

    /// <summary>A text of the strings file, by key.</summary>
    private static string T(GameObject o, string key) => Strings.Get(o.Engine, key);

    private static Text Label(GameObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Node(parent, name);
        var t = Widget<Text>(o, anchor, anchor, position, box);
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    private static Button MakeButton(GameObject parent, string name, string label, float size, Vector2 anchor, Vector2 position, Vector2 box, Action onClick)
    {
        var o = Node(parent, name);
        var b = Widget<Button>(o, anchor, anchor, position, box);
        b.normalColor = new Color(0.16f, 0.22f, 0.17f, 0.9f);
        b.highlightedColor = new Color(0.32f, 0.44f, 0.3f, 0.96f);
        b.pressedColor = new Color(0.1f, 0.14f, 0.11f, 1f);
        b.cornerRadius = 14;
        b.onClick.AddListener(onClick);
        var l = Node(o, "Label");
        var t = l.AddComponent<Text>();
        t.Stretch();
        t.text = label;
        t.fontSize = size;
        t.color = Cream;
        return b;
    }

    private static GameObject ModalPanel(GameObject root, string name, string title, Color titleColor, out GameObject card)
    {
        var panel = Node(root, name);
        var dim = panel.AddComponent<Image>();
        dim.Stretch();
        dim.color = Backdrop;
        card = Node(panel, "Card");
        var c = Widget<Panel>(card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        c.color = Card;
        c.cornerRadius = 22;
        Label(card, "Title", title, 46, titleColor, new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(560, 64));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Large buttons side by side along the bottom of a card, each a direct child of the panel so its path is Panel/name.</summary>
    private static void PanelButtons(GameObject card, params (string Name, string Label, Action OnClick)[] buttons)
    {
        var panel = card.Transform.Parent!.GameObject;
        const float width = 170, gap = 18;
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = -total / 2 + width / 2 + i * (width + gap);
            var b = MakeButton(panel, buttons[i].Name, buttons[i].Label, 26, new Vector2(0.5f, 0.5f), new Vector2(x, 130), new Vector2(width, 68), buttons[i].OnClick);
            // The first starts chosen; the HUD moves the gold along with the selection.
            PaintPanelButton(b, i == 0);
        }
    }

    /// <summary>Gives a panel button the chosen look (gold) or the plain one (dark green, lighter under the pointer).</summary>
    public static void PaintPanelButton(Button b, bool chosen)
    {
        if (chosen)
        {
            b.normalColor = new Color(0.78f, 0.56f, 0.16f, 0.96f);
            b.highlightedColor = new Color(0.95f, 0.72f, 0.25f, 1f);
            b.pressedColor = new Color(0.6f, 0.42f, 0.1f, 1f);
        }
        else
        {
            b.normalColor = new Color(0.16f, 0.22f, 0.17f, 0.9f);
            b.highlightedColor = new Color(0.32f, 0.44f, 0.3f, 0.96f);
            b.pressedColor = new Color(0.1f, 0.14f, 0.11f, 1f);
        }
    }
}
