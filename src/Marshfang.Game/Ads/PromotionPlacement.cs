using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Ads;

/// <summary>
/// Keeps a promotion off the other screens' buttons, titles and labels: each frame it takes the first of its spots
/// (the one it was built with, then the top and bottom edges and the corners, first at full size and then smaller)
/// whose box touches no shown button or text, and fades out, letting clicks through, while no spot is free. It
/// never shows on the creature gallery it advertises, nor in the level.
/// </summary>
public sealed class PromotionPlacement : Component
{
    public const int Buttons = 1, Texts = 2;

    /// <summary>What it must keep clear of (buttons and texts, as flags).</summary>
    public int keepClearOf = Buttons | Texts;

    /// <summary>The sizes it tries, largest first.</summary>
    public static readonly float[] Sizes = { 1f, 0.75f };

    /// <summary>True while it found a free spot in the last frame.</summary>
    [NonSerializedField] public bool Placed = true;

    private const float Margin = 24f;
    private readonly List<(Vector2 Anchor, Vector2 Offset, Vector2 Away)> _spots = new();
    private UIElement? _box;
    private CanvasGroup? _group;
    private Canvas? _own;
    private Vector3 _base = Vector3.One, _applied = new(float.NaN);

    protected override void Awake()
    {
        _box = GetComponent<UIElement>();
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (_box == null) return;
        // The built spot keeps its offset; the others sit a margin in from the edge or corner they are anchored to.
        _spots.Add((_box.anchorMin, _box.anchoredPosition, Vector2.Zero));
        foreach (var a in new[] { new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) })
            _spots.Add((a, Vector2.Zero, new Vector2(a.X == 0 ? 1 : a.X == 1 ? -1 : 0, a.Y == 0 ? 1 : a.Y == 1 ? -1 : 0)));
    }

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>True on the screen the promotion leads to, and in the level: nothing is promoted there.</summary>
    public bool OnPromotedScreen => Engine.Scenes.ActiveScene.Name is InHousePromotion.GalleryScene or InHousePromotion.LevelScene;

    /// <summary>Moves to the first free spot for the current layout; false when none is free.</summary>
    public bool Place()
    {
        var ui = Engine.GetSystem<UISystem>();
        if (_box == null || ui == null) return true;
        if (OnPromotedScreen)
        {
            Show(false);
            return false;
        }
        _own ??= GetComponentInParent<Canvas>();
        float scale = _own != null ? _own.ScaleFor(ui.ScreenWidth, ui.ScreenHeight) : 1f;
        var screen = new ScreenRect(0, 0, ui.ScreenWidth, ui.ScreenHeight);
        // Another part may set the box's own scale (the banner widens its strip): the sizes tried multiply that.
        if (_applied != Transform.LocalScale) _base = Transform.LocalScale;
        var oldMin = _box.anchorMin; var oldMax = _box.anchorMax; var oldPos = _box.anchoredPosition;
        float bx = MathF.Abs(_base.X), by = MathF.Abs(_base.Y);
        foreach (float size in Sizes)
            foreach (var (anchor, offset, away) in _spots)
            {
                if (away == Vector2.Zero && size != Sizes[0]) continue;
                var half = _box.sizeDelta * new Vector2(bx, by) * size / 2;
                _box.anchorMin = _box.anchorMax = anchor;
                _box.anchoredPosition = away == Vector2.Zero ? offset : away * (new Vector2(Margin) + half);
                var r = Scaled(_box.Place(screen, scale), _box.pivot, bx * size, by * size);
                bool inside = r.X >= -0.5f && r.Y >= -0.5f && r.Right <= screen.Right + 0.5f && r.Bottom <= screen.Bottom + 0.5f;
                if (inside && !CoversSomething(r))
                {
                    Transform.LocalScale = _applied = new Vector3(_base.X * size, _base.Y * size, _base.Z);
                    Show(true);
                    return true;
                }
            }
        _box.anchorMin = oldMin; _box.anchorMax = oldMax; _box.anchoredPosition = oldPos;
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

    private bool CoversSomething(ScreenRect r)
    {
        foreach (var canvas in Engine.RenderWorld.Canvases)
        {
            if (canvas == _own || canvas.GameObject.Name == AddsCalling.PromotionBanner || canvas.GameObject.Name == AddsCalling.BigPanel) continue;
            foreach (var el in canvas.DrawList)
            {
                if (!el.IsActiveAndEnabled || el.EffectiveAlpha <= 0.01f) continue;
                bool keep = el is Button ? (keepClearOf & Buttons) != 0
                    : el is Text t && !string.IsNullOrWhiteSpace(t.text) && t.color.A > 0.01f && (keepClearOf & Texts) != 0;
                if (!keep) continue;
                var o = r.Intersect(el.Rect);
                if (o.Width > 0 && o.Height > 0) return true;
            }
        }
        return false;
    }
}
