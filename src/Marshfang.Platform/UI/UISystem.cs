using System.Numerics;
using System.Text;

namespace Marshfang.Platform.UI;

/// <summary>What draws the UI: the window's renderer, or a recorder in tests.</summary>
public interface IUIPainter
{
    void PushClip(ScreenRect clip);
    void PopClip();
    void Fill(ScreenRect rect, Color color, ImageShape shape, float radius);
    void Text(ScreenRect rect, string text, float size, Color color, TextAnchor alignment, bool wrap);

    /// <summary>Width in pixels of a single line of text at a size.</summary>
    float MeasureText(string text, float size);
}

/// <summary>
/// Lays out every canvas for the window size, tracks the mouse over widgets (hover, press, click, drag, wheel)
/// and hands the draw lists to the renderer. Pure data: headless tests feed the pointer with <see cref="SetPointer"/>.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<UIElement> _scratch = new();
    private readonly List<Canvas> _sorted = new();
    private Selectable? _hovered, _pressed;
    private Vector2 _pointer = new(-1, -1);
    private bool _down, _wasDown;
    private float _wheel;

    public UISystem(Engine engine) { _engine = engine; }

    public int Order => 900;

    public float ScreenWidth { get; set; } = 1280;
    public float ScreenHeight { get; set; } = 720;

    /// <summary>True when the pointer is over a raycast target of an enabled canvas (game code can ignore the click).</summary>
    public bool PointerOverUI { get; private set; }

    public Selectable? Hovered => _hovered;

    /// <summary>Feeds the mouse for the next frame: position in window pixels, left button held, wheel steps.</summary>
    public void SetPointer(Vector2 position, bool down, float wheel = 0)
    {
        _pointer = position;
        _down = down;
        _wheel += wheel;
    }

    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void AfterUpdate(float deltaTime)
    {
        Layout();
        HandlePointer();
    }

    /// <summary>Places every element of every enabled canvas for the current screen size.</summary>
    public void Layout()
    {
        var screen = new ScreenRect(0, 0, ScreenWidth, ScreenHeight);
        foreach (var canvas in _engine.RenderWorld.Canvases)
        {
            canvas.ScaleFactor = canvas.ScaleFor(ScreenWidth, ScreenHeight);
            canvas.DrawList.Clear();
            LayoutChildren(canvas, canvas.Transform, screen, screen, canvas.ScaleFactor, 1f, true, true);
        }
    }

    private void LayoutChildren(Canvas canvas, Transform parent, ScreenRect rect, ScreenRect clip, float scale, float alpha, bool interactable, bool blocks)
    {
        // Indexed: enumerating the read-only list through its interface would allocate on every layout.
        var children = parent.Children;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var child = children[ci];
            var go = child.GameObject;
            if (!go.ActiveInHierarchy) continue;
            float a = alpha; bool inter = interactable, block = blocks;
            var group = go.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled)
            {
                if (group.ignoreParentGroups) { a = 1; inter = true; block = true; }
                a *= Math.Clamp(group.alpha, 0, 1);
                inter &= group.interactable;
                block &= group.blocksRaycasts;
            }
            var childRect = rect;
            var childClip = clip;
            _scratch.Clear();
            go.GetComponents(_scratch);
            foreach (var el in _scratch)
            {
                if (!el.Enabled) continue;
                if (el.GetType() != typeof(UIElement) || _scratch.Count == 1 || el == _scratch[0])
                {
                    // The first element of an object sets its box; the others share it.
                    if (el == _scratch[0])
                    {
                        childRect = el.Place(rect, scale);
                        // An object's own scale (a tween growing a panel) scales its box about the pivot.
                        var ls = go.Transform.LocalScale;
                        if (ls.X != 1f || ls.Y != 1f)
                        {
                            float w = childRect.Width * MathF.Abs(ls.X), h = childRect.Height * MathF.Abs(ls.Y);
                            float px = childRect.X + childRect.Width * el.pivot.X, py = childRect.Y + childRect.Height * el.pivot.Y;
                            childRect = new ScreenRect(px - w * el.pivot.X, py - h * el.pivot.Y, w, h);
                        }
                    }
                    el.Rect = childRect;
                    el.Clip = clip;
                    el.Scale = scale;
                    el.EffectiveAlpha = a;
                    el.EffectiveInteractable = inter;
                    el.EffectiveBlocksRaycasts = block;
                    canvas.DrawList.Add(el);
                }
            }
            if (_scratch.Count == 0) childRect = rect;
            ScrollView? scroll = null;
            foreach (var el in _scratch) if (el is ScrollView sv && sv.Enabled) { scroll = sv; break; }
            if (scroll != null)
            {
                childClip = clip.Intersect(childRect);
                var inner = childRect with { Y = childRect.Y - scroll.scrollOffset * scale };
                int first = canvas.DrawList.Count;
                LayoutChildren(canvas, child, inner, childClip, scale, a, inter, block);
                float bottom = inner.Y;
                for (int i = first; i < canvas.DrawList.Count; i++) bottom = MathF.Max(bottom, canvas.DrawList[i].Rect.Bottom);
                scroll.ContentHeight = bottom - inner.Y;
                scroll.scrollOffset = Math.Clamp(scroll.scrollOffset, 0, scroll.MaxScroll);
            }
            else LayoutChildren(canvas, child, childRect, childClip, scale, a, inter, block);
        }
    }

    /// <summary>The topmost element under a point that takes the pointer, searching canvases from the front.</summary>
    public UIElement? HitTest(Vector2 point)
    {
        UIElement? best = null;
        int bestOrder = int.MinValue;
        foreach (var canvas in _engine.RenderWorld.Canvases)
        {
            if (best != null && canvas.sortingOrder < bestOrder) continue;
            for (int i = canvas.DrawList.Count - 1; i >= 0; i--)
            {
                var el = canvas.DrawList[i];
                if (!el.raycastTarget || !el.EffectiveBlocksRaycasts || !el.IsActiveAndEnabled) continue;
                if (!el.Rect.Contains(point) || !el.Clip.Contains(point)) continue;
                if (best == null || canvas.sortingOrder >= bestOrder) { best = el; bestOrder = canvas.sortingOrder; }
                break;
            }
        }
        return best;
    }

    /// <summary>The button or slider a hit element belongs to: itself or the nearest one above it.</summary>
    public static Selectable? SelectableOf(UIElement? el)
    {
        if (el == null) return null;
        if (el is Selectable s) return s;
        return el.GetComponentInParent<Selectable>();
    }

    private void HandlePointer()
    {
        var hit = HitTest(_pointer);
        PointerOverUI = hit != null;
        var sel = SelectableOf(hit);
        bool pressedNow = _down && !_wasDown, released = !_down && _wasDown;

        if (_hovered != null && _hovered != sel && _hovered != _pressed) _hovered.State = SelectionState.Normal;
        _hovered = sel != null && sel.IsInteractable ? sel : null;

        if (pressedNow && _hovered != null)
        {
            _pressed = _hovered;
            _pressed.State = SelectionState.Pressed;
            _pressed.PointerDown(_pointer);
        }
        else if (_down && _pressed != null)
        {
            _pressed.PointerDrag(_pointer);
            _pressed.State = _pressed == sel ? SelectionState.Pressed : SelectionState.Highlighted;
        }
        if (released && _pressed != null)
        {
            var p = _pressed;
            _pressed = null;
            p.State = SelectionState.Normal;
            p.PointerUp(_pointer, p == sel);
        }
        if (_hovered != null && _hovered != _pressed) _hovered.State = SelectionState.Highlighted;

        if (_wheel != 0 && hit != null)
        {
            var scroll = hit as ScrollView ?? hit.GetComponentInParent<ScrollView>();
            scroll?.ScrollBy(-_wheel * scroll.wheelStep);
        }
        _wheel = 0;
        _wasDown = _down;
    }

    /// <summary>Draws every enabled canvas, back to front.</summary>
    public void Draw(IUIPainter painter)
    {
        _sorted.Clear();
        _sorted.AddRange(_engine.RenderWorld.Canvases);
        // Stable by sorting order: canvases of equal order draw in the order they were enabled.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].sortingOrder > c.sortingOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        foreach (var canvas in _sorted)
        {
            ScreenRect? clip = null;
            foreach (var el in canvas.DrawList)
            {
                if (!el.IsActiveAndEnabled || el.EffectiveAlpha <= 0.001f) continue;
                if (clip != el.Clip)
                {
                    if (clip != null) painter.PopClip();
                    painter.PushClip(el.Clip);
                    clip = el.Clip;
                }
                el.Draw(painter);
            }
            if (clip != null) painter.PopClip();
        }
    }
}

/// <summary>Rich-text tags: stripped for drawing; the first colour tag tints the label.</summary>
public static class RichText
{
    public static string Strip(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int end = s.IndexOf('>', i + 1);
                if (end > i && IsTag(s.AsSpan(i + 1, end - i - 1))) { i = end; continue; }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        int eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        return name is "b" or "i" or "u" or "size" or "color";
    }

    public static Color? FirstColor(string s)
    {
        int i = s.IndexOf("<color=", StringComparison.Ordinal);
        if (i < 0) return null;
        int end = s.IndexOf('>', i);
        if (end < 0) return null;
        var value = s.Substring(i + 7, end - i - 7).Trim('"');
        return Color.TryParseHex(value, out var c) ? c : null;
    }
}

/// <summary>Breaks text into lines that fit a width, at spaces (a word longer than the width gets a line of its own).</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var words = para.Split(' ');
            var line = new StringBuilder();
            foreach (var w in words)
            {
                if (line.Length == 0) { line.Append(w); continue; }
                var tryLine = line + " " + w;
                if (measure(tryLine) <= width) line.Append(' ').Append(w);
                else { lines.Add(line.ToString()); line.Clear().Append(w); }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}

/// <summary>Finds a TrueType font on this machine from known places; the renderer falls back to its built-in font.</summary>
public static class FontLocator
{
    public static readonly IReadOnlyList<string> CandidatePaths = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    /// <summary>The first candidate that exists and is a .ttf or .otf file raylib can read, or null for the built-in font.</summary>
    public static string? Choose(Func<string, bool>? exists = null, IEnumerable<string>? candidates = null)
    {
        exists ??= File.Exists;
        foreach (var p in candidates ?? CandidatePaths)
        {
            var ext = Path.GetExtension(p).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) continue;
            try { if (exists(p)) return p; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
