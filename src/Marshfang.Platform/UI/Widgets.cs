using System.Numerics;

namespace Marshfang.Platform.UI;

/// <summary>A rectangle in screen pixels, origin at the top left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// A box laid out inside its parent's box: anchors (0..1 of the parent, from the top left) say which part of the
/// parent it spans; <see cref="sizeDelta"/> adds to that span and <see cref="anchoredPosition"/> moves the pivot
/// from the anchor point, both in reference pixels scaled by the canvas. Plain containers use this type itself.
/// </summary>
public class UIElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 30);

    /// <summary>Whether the pointer can hit this element (and so reach the button or slider it belongs to).</summary>
    public bool raycastTarget = true;

    /// <summary>Where the element is on screen after the last layout.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The clip rectangle it is drawn and hit within (a scroll view's viewport, else the screen).</summary>
    public ScreenRect Clip { get; internal set; }

    /// <summary>Alpha from all canvas groups above (1 when none), after the last layout.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;
    public bool EffectiveInteractable { get; internal set; } = true;
    public bool EffectiveBlocksRaycasts { get; internal set; } = true;

    /// <summary>Pixel scale of the canvas it was last laid out in.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The box inside a parent box, at a canvas scale.</summary>
    public ScreenRect Place(ScreenRect parent, float scale)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ax1 = parent.X + anchorMax.X * parent.Width;
        float ay0 = parent.Y + anchorMin.Y * parent.Height, ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = MathF.Max(0, ax1 - ax0 + sizeDelta.X * scale);
        float h = MathF.Max(0, ay1 - ay0 + sizeDelta.Y * scale);
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * scale;
        return new ScreenRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>Draw this element's own look; containers draw nothing.</summary>
    internal virtual void Draw(IUIPainter painter) { }
}

/// <summary>How a canvas maps reference pixels onto the window.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a piece of UI: covers the window and scales its children with the window size from a reference
/// resolution (blend between matching width and height by <see cref="matchWidthOrHeight"/>). Drawn after the 3D
/// pass, in ascending <see cref="sortingOrder"/>. A canvas on an object inside another canvas stands on its own:
/// it covers the window, sorts by its own order and takes no canvas groups from the canvas around it.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>When set, the arrow keys and the gamepad step between this canvas's buttons (menus; the in-level HUD leaves it off).</summary>
    public bool navigable;

    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The elements under this canvas in draw order (parents before children), after the last layout.</summary>
    public List<UIElement> DrawList { get; } = new();

    public float ScaleFor(float width, float height)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float lw = MathF.Log2(width / referenceResolution.X), lh = MathF.Log2(height / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    protected internal override void Awake() => Engine.GetOrAddSystem(e => new UISystem(e));
    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Canvases, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Canvases, this);
}

/// <summary>Fades and locks a subtree: alpha multiplies down the tree; interactable and blocksRaycasts apply to all below.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

public enum ImageShape { Rectangle, Rounded, Circle }

/// <summary>A filled shape (no image files exist: pictures are drawn from shapes and colours).</summary>
public class Image : UIElement
{
    public Color color = Color.White;
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius in reference pixels for rounded shapes.</summary>
    public float cornerRadius = 8f;

    /// <summary>How much of the image is drawn, left to right (1: all).</summary>
    public float fillAmount = 1f;

    internal override void Draw(IUIPainter painter)
    {
        var r = Rect;
        if (fillAmount < 1f) r = r with { Width = r.Width * Math.Clamp(fillAmount, 0, 1) };
        painter.Fill(r, color.WithAlpha(color.A * EffectiveAlpha), shape, cornerRadius * Scale);
    }
}

/// <summary>A background box that groups other widgets.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        color = new Color(0.08f, 0.1f, 0.09f, 0.78f);
        shape = ImageShape.Rounded;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label, drawn with a system font when one is found, else the built-in font.</summary>
public sealed class Text : UIElement
{
    public string text = "";
    public float fontSize = 24f;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;

    /// <summary>Reads &lt;b&gt;, &lt;i&gt;, &lt;size=..&gt; and &lt;color=#rrggbb&gt; tags: their text shows, the tags do not (colour applies to the whole label).</summary>
    public bool richText = true;

    public Text() { raycastTarget = false; }

    /// <summary>The text with rich-text tags removed (or as written when rich text is off).</summary>
    public string PlainText => richText ? RichText.Strip(text) : text;

    internal override void Draw(IUIPainter painter)
    {
        var c = richText ? RichText.FirstColor(text) ?? color : color;
        painter.Text(Rect, PlainText, fontSize * Scale, c.WithAlpha(c.A * EffectiveAlpha), alignment, wrap);
    }
}

/// <summary>Hover and press feedback of a selectable widget.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A widget the pointer can work: a button or a slider.</summary>
public abstract class Selectable : Image
{
    public bool interactable = true;

    /// <summary>Chosen with the keyboard or a gamepad: drawn highlighted as if the pointer were over it.</summary>
    public bool selected;

    public Color normalColor = new(0.2f, 0.26f, 0.22f, 0.92f);
    public Color highlightedColor = new(0.3f, 0.38f, 0.3f, 0.95f);
    public Color pressedColor = new(0.14f, 0.18f, 0.15f, 1f);
    public Color disabledColor = new(0.25f, 0.25f, 0.25f, 0.5f);

    public SelectionState State { get; internal set; }

    public bool IsInteractable => interactable && EffectiveInteractable && IsActiveAndEnabled;

    protected Color StateColor => !IsInteractable ? disabledColor : State switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        _ => selected ? highlightedColor : normalColor,
    };

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerUp(Vector2 p, bool inside) { }
}

/// <summary>A button: raises <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    public LevelEvent onClick = new();

    public Button() { shape = ImageShape.Rounded; sizeDelta = new Vector2(200, 56); }

    /// <summary>Raises the click event as if the button had been pressed, then sounds the engine's button click.</summary>
    public void Press()
    {
        onClick.Invoke();
        if (IsAttached) Engine.GetSystem<AudioSystem>()?.ButtonPressed();
    }

    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (inside && IsInteractable) Press();
    }

    /// <summary>Ring drawn around the button while it is hovered, pressed, selected or has the keyboard focus (transparent: none).</summary>
    public Color outlineColor = new(0.95f, 0.92f, 0.6f, 0.9f);

    /// <summary>Width of that ring in reference pixels.</summary>
    public float outlineWidth = 3f;

    internal override void Draw(IUIPainter painter)
    {
        var c = StateColor;
        float r = cornerRadius * Scale;
        if (IsInteractable && (State != SelectionState.Normal || selected) && outlineColor.A > 0 && outlineWidth > 0)
        {
            float w = outlineWidth * Scale;
            var ring = new ScreenRect(Rect.X - w, Rect.Y - w, Rect.Width + 2 * w, Rect.Height + 2 * w);
            painter.Fill(ring, outlineColor.WithAlpha(outlineColor.A * EffectiveAlpha), shape, r + w);
        }
        painter.Fill(Rect, c.WithAlpha(c.A * EffectiveAlpha), shape, r);
    }
}

/// <summary>A horizontal bar from <see cref="minValue"/> to <see cref="maxValue"/>, filled up to <see cref="value"/>; draggable when interactable.</summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Color fillColor = new(0.55f, 0.78f, 0.35f, 1f);
    public Color backgroundColor = new(0.1f, 0.12f, 0.1f, 0.8f);
    public LevelEvent onValueChanged = new();

    [SerializeField] private float _value;

    public Slider() { sizeDelta = new Vector2(300, 24); shape = ImageShape.Rounded; cornerRadius = 6; }

    public float value
    {
        get => Math.Clamp(_value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        set
        {
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (v == this.value && v == _value) return;
            _value = v;
            onValueChanged.Invoke();
        }
    }

    /// <summary>Value as 0..1 of the range (0 for an empty range).</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        if (!IsInteractable || Rect.Width <= 0) return;
        normalizedValue = (p.X - Rect.X) / Rect.Width;
    }

    internal override void Draw(IUIPainter painter)
    {
        float a = EffectiveAlpha;
        float r = cornerRadius * Scale;
        painter.Fill(Rect, backgroundColor.WithAlpha(backgroundColor.A * a), shape, r);
        float f = normalizedValue;
        if (f > 0)
        {
            var fc = IsInteractable || !interactable ? fillColor : Color.Lerp(fillColor, disabledColor, 0.5f);
            painter.Fill(Rect with { Width = Rect.Width * f }, fc.WithAlpha(fc.A * a), shape, r);
        }
    }
}

/// <summary>
/// A clipped viewport over its children, which scroll vertically with the mouse wheel or by dragging.
/// The content height is the extent of the children.
/// </summary>
public sealed class ScrollView : Image
{
    /// <summary>Scrolled distance in reference pixels from the top.</summary>
    public float scrollOffset;
    public float wheelStep = 60f;

    public ScrollView() { color = new Color(0, 0, 0, 0.35f); }

    /// <summary>Height of the children below the top of the viewport, in screen pixels, after the last layout.</summary>
    public float ContentHeight { get; internal set; }

    public float MaxScroll => Scale > 0 ? MathF.Max(0, (ContentHeight - Rect.Height) / Scale) : 0;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => MaxScroll <= 0 ? 1f : 1f - scrollOffset / MaxScroll;
        set => scrollOffset = MaxScroll * (1f - Math.Clamp(value, 0, 1));
    }

    public void ScrollBy(float referencePixels) => scrollOffset = Math.Clamp(scrollOffset + referencePixels, 0, MaxScroll);
}

/// <summary>A horizontal scrollbar: a handle on a track, <see cref="value"/> 0 at the left end to 1 at the right; dragged by the pointer.</summary>
public sealed class Scrollbar : Selectable
{
    /// <summary>Handle length as a share of the track (0..1).</summary>
    public float size = 0.2f;
    public Color trackColor = new(0.05f, 0.07f, 0.06f, 0.55f);
    public Color handleColor = new(0.85f, 0.88f, 0.75f, 0.9f);
    public LevelEvent onValueChanged = new();

    [SerializeField] private float _value;

    public Scrollbar() { sizeDelta = new Vector2(400, 14); shape = ImageShape.Rounded; cornerRadius = 7; }

    public float value
    {
        get => Math.Clamp(_value, 0, 1);
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke();
        }
    }

    /// <summary>Where the handle is on screen after the last layout.</summary>
    public ScreenRect HandleRect
    {
        get
        {
            float hw = Rect.Width * Math.Clamp(size, 0.02f, 1f);
            return Rect with { X = Rect.X + (Rect.Width - hw) * value, Width = hw };
        }
    }

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        if (!IsInteractable) return;
        float hw = Rect.Width * Math.Clamp(size, 0.02f, 1f);
        float travel = Rect.Width - hw;
        if (travel <= 0) return;
        value = (p.X - Rect.X - hw / 2) / travel;
    }

    internal override void Draw(IUIPainter painter)
    {
        float a = EffectiveAlpha, r = cornerRadius * Scale;
        painter.Fill(Rect, trackColor.WithAlpha(trackColor.A * a), shape, r);
        var c = State == SelectionState.Normal ? handleColor : Color.Lerp(handleColor, Color.White, 0.4f);
        painter.Fill(HandleRect, c.WithAlpha(c.A * a), shape, r);
    }
}
