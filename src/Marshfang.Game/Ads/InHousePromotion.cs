using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

/// <summary>
/// Keeps a promotion off every button of the other screens: each frame it takes the first of its spots (the
/// one it was built with, then the top and bottom edges and the corners) whose box touches no shown button, and
/// fades out, letting clicks through, while no spot is free.
/// </summary>
public sealed class PromotionPlacement : Component
{
    public const int Buttons = 1;

    /// <summary>What it must keep clear of (only buttons for now).</summary>
    public int keepClearOf = Buttons;

    /// <summary>True while it found a free spot in the last frame.</summary>
    [NonSerializedField] public bool Placed = true;

    private readonly List<(Vector2 Anchor, Vector2 Offset)> _spots = new();
    private UIElement? _box;
    private CanvasGroup? _group;
    private Canvas? _own;

    protected override void Awake()
    {
        _box = GetComponent<UIElement>();
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (_box == null) return;
        _spots.Add((_box.anchorMin, _box.anchoredPosition));
        float mx = 24f, my = 24f;
        var half = _box.sizeDelta / 2;
        _spots.Add((new Vector2(0.5f, 0f), new Vector2(0, my + half.Y)));
        _spots.Add((new Vector2(0.5f, 1f), new Vector2(0, -my - half.Y)));
        _spots.Add((new Vector2(1f, 0f), new Vector2(-mx - half.X, my + half.Y)));
        _spots.Add((new Vector2(0f, 0f), new Vector2(mx + half.X, my + half.Y)));
        _spots.Add((new Vector2(1f, 1f), new Vector2(-mx - half.X, -my - half.Y)));
        _spots.Add((new Vector2(0f, 1f), new Vector2(mx + half.X, -my - half.Y)));
    }

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>Moves to the first free spot for the current layout; false when none is free.</summary>
    public bool Place()
    {
        var ui = Engine.GetSystem<UISystem>();
        if (_box == null || ui == null) return true;
        _own ??= GetComponentInParent<Canvas>();
        float scale = _own != null ? _own.ScaleFor(ui.ScreenWidth, ui.ScreenHeight) : 1f;
        var screen = new ScreenRect(0, 0, ui.ScreenWidth, ui.ScreenHeight);
        var ls = Transform.LocalScale;
        foreach (var (anchor, offset) in _spots)
        {
            var oldMin = _box.anchorMin; var oldMax = _box.anchorMax; var oldPos = _box.anchoredPosition;
            _box.anchorMin = _box.anchorMax = anchor;
            _box.anchoredPosition = offset;
            var r = Scaled(_box.Place(screen, scale), _box.pivot, MathF.Abs(ls.X), MathF.Abs(ls.Y));
            bool inside = r.X >= -0.5f && r.Y >= -0.5f && r.Right <= screen.Right + 0.5f && r.Bottom <= screen.Bottom + 0.5f;
            if (inside && !CoversAButton(r))
            {
                Show(true);
                return true;
            }
            _box.anchorMin = oldMin; _box.anchorMax = oldMax; _box.anchoredPosition = oldPos;
        }
        Show(false);
        return false;
    }

    private void Show(bool on)
    {
        Placed = on;
        if (_group == null) return;
        _group.alpha = on ? 1f : 0f;
        _group.blocksRaycasts = on;
        _group.interactable = on;
    }

    private static ScreenRect Scaled(ScreenRect r, Vector2 pivot, float sx, float sy)
    {
        if (sx == 1f && sy == 1f) return r;
        float px = r.X + r.Width * pivot.X, py = r.Y + r.Height * pivot.Y;
        return new ScreenRect(px - r.Width * sx * pivot.X, py - r.Height * sy * pivot.Y, r.Width * sx, r.Height * sy);
    }

    private bool CoversAButton(ScreenRect r)
    {
        foreach (var canvas in Engine.RenderWorld.Canvases)
        {
            if (canvas == _own || canvas.GameObject.Name == AddsCalling.PromotionBanner || canvas.GameObject.Name == AddsCalling.BigPanel) continue;
            foreach (var el in canvas.DrawList)
            {
                if (el is not Button b || !b.IsActiveAndEnabled || b.EffectiveAlpha <= 0.01f) continue;
                var o = r.Intersect(b.Rect);
                if (o.Width > 0 && o.Height > 0) return true;
            }
        }
        return false;
    }
}

/// <summary>
/// The in-house promotion card (the in-house panel of "Big"): it offers only the game's own features, the
/// creature gallery. One click on its close button, or Esc, closes it; it never covers another screen's buttons.
/// </summary>
public sealed class InHousePromotion : Component
{
    public const string GalleryScene = "Gallery";

    protected override void Awake()
    {
        var card = UIKit.Box<Panel>(GameObject, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(560, 150));
        card.color = new Color(0.1f, 0.16f, 0.13f, 0.96f);
        card.cornerRadius = 18f;
        UIKit.Text(Transform, "Title", "The creature gallery", 30f, new Vector2(0f, 0f), new Vector2(200, 34), new Vector2(360, 44), TextAnchor.MiddleLeft, UIKit.Title);
        UIKit.Text(Transform, "Body", "Every animal of the delta up close, turning on its stand.", 19f, new Vector2(0f, 0f), new Vector2(200, 82), new Vector2(360, 50), TextAnchor.MiddleLeft, UIKit.Dim);
        UIKit.Button(Transform, "open", "Open", new Vector2(1f, 1f), new Vector2(-82, -42), new Vector2(130, 56), () => { Close(); OpenGallery(Engine); }, 24f);
        UIKit.Button(Transform, "close", "X", new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(44, 44), Close, 22f);
        GameObject.AddComponent<PromotionPlacement>();
    }

    protected override void Update()
    {
        // The settings screen sits above the card: while it is open, Esc is its.
        if (!SettingsPanel.IsOpen(Engine) && FrontEndInput.TakeCancel(Engine)) Close();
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
