using System.Numerics;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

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

    public int Order => FrameOrder.UI;

    public float ScreenWidth { get; set; } = 1280;
    public float ScreenHeight { get; set; } = 720;

    /// <summary>True when the pointer is over a raycast target of an enabled canvas (game code can ignore the click).</summary>
    public bool PointerOverUI { get; private set; }

    public Selectable? Hovered => _hovered;

    /// <summary>The widget the pointer went down on and still holds (a dragged scrollbar or slider), or null.</summary>
    public Selectable? Dragging => _pressed;

    /// <summary>True while the primary pointer (mouse button or touch) is down, over the UI or not.</summary>
    public bool PointerHeld => _down;

    /// <summary>Where the primary pointer is, in window pixels ((-1, -1) before it was ever fed).</summary>
    public Vector2 Pointer => _pointer;

    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool PointerPressedThisFrame { get; private set; }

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

    /// <summary>Every label's size on top of its own (the player's text size; 1 as designed).</summary>
    public float TextScale { get; set; } = 1f;

    public void AfterUpdate(float deltaTime)
    {
        Layout();
        HandlePointer();
        HandleNavigation();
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
            // A canvas inside a canvas is a root of its own (its own sorting order, the whole screen, no groups
            // from above): it is laid out and drawn once, as itself.
            var nested = go.GetComponent<Canvas>();
            if (nested != null && nested.Enabled) continue;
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
            // The object's width and height scale shrink or grow its box about the pivot, and everything inside.
            var ls = child.LocalScale;
            float sx = MathF.Abs(ls.X), sy = MathF.Abs(ls.Y);
            float childScale = sx == 1f && sy == 1f ? scale : scale * MathF.Min(sx, sy);
            _scratch.Clear();
            go.GetComponents(_scratch);
            foreach (var el in _scratch)
            {
                if (!el.Enabled) continue;
                if (el.GetType() != typeof(UIElement) || _scratch.Count == 1 || el == _scratch[0])
                {
                    // The first element of an object sets its box; the others share it.
                    if (el == _scratch[0]) childRect = ScaleAbout(el.Place(rect, scale), el.pivot, sx, sy);
                    el.Rect = childRect;
                    el.Clip = clip;
                    el.Scale = childScale;
                    if (el is Text text) text.SizeScale = TextScale;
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
                var inner = childRect with { Y = childRect.Y - scroll.scrollOffset * childScale };
                int first = canvas.DrawList.Count;
                LayoutChildren(canvas, child, inner, childClip, childScale, a, inter, block);
                float bottom = inner.Y;
                for (int i = first; i < canvas.DrawList.Count; i++) bottom = MathF.Max(bottom, canvas.DrawList[i].Rect.Bottom);
                scroll.ContentHeight = bottom - inner.Y;
                scroll.scrollOffset = Math.Clamp(scroll.scrollOffset, 0, scroll.MaxScroll);
            }
            else LayoutChildren(canvas, child, childRect, childClip, childScale, a, inter, block);
        }
    }

    private static ScreenRect ScaleAbout(ScreenRect r, Vector2 pivot, float sx, float sy)
    {
        if (sx == 1f && sy == 1f) return r;
        float px = r.X + r.Width * pivot.X, py = r.Y + r.Height * pivot.Y;
        float w = r.Width * sx, h = r.Height * sy;
        return new ScreenRect(px - w * pivot.X, py - h * pivot.Y, w, h);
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
        PointerPressedThisFrame = pressedNow;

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

    // ----- keyboard and gamepad -----

    private Selectable? _focused;
    private readonly List<Selectable> _candidates = new();

    /// <summary>The widget the keyboard or gamepad works (drawn highlighted), or null until a menu key is pressed.</summary>
    public Selectable? Focused => _focused;

    /// <summary>While set, menu keys leave the focus alone (a key-binding screen listening for a key).</summary>
    public bool NavigationSuspended { get; set; }

    /// <summary>Moves the focus to a widget (null clears it).</summary>
    public void Focus(Selectable? target)
    {
        if (_focused == target) return;
        if (_focused != null && _focused != _hovered && _focused != _pressed) _focused.State = SelectionState.Normal;
        _focused = target;
    }

    /// <summary>
    /// Arrow keys or the d-pad step the focus between the buttons and sliders of the frontmost canvas that allows
    /// it (<see cref="Canvas.navigable"/>); left and right move a focused slider by a twentieth of its range;
    /// Submit presses a focused button. The first menu key only shows where the focus is.
    /// </summary>
    private void HandleNavigation()
    {
        var input = _engine.Input;
        if (NavigationSuspended) return;
        int dx = (input.GetButtonDown(UINavigation.Right) ? 1 : 0) - (input.GetButtonDown(UINavigation.Left) ? 1 : 0);
        int dy = (input.GetButtonDown(UINavigation.Down) ? 1 : 0) - (input.GetButtonDown(UINavigation.Up) ? 1 : 0);
        bool submit = input.GetButtonDown(UINavigation.Submit);
        CollectCandidates();
        if (_focused != null && !_candidates.Contains(_focused)) Focus(null);
        if (dx != 0 || dy != 0 || submit)
        {
            if (_focused == null) Focus(FirstCandidate());
            else if (submit) (_focused as Button)?.Press();
            else if (dx != 0 && dy == 0 && _focused is Slider slider && slider.IsInteractable)
                slider.value += dx * (slider.wholeNumbers ? MathF.Max(1, MathF.Round((slider.maxValue - slider.minValue) / 20f)) : (slider.maxValue - slider.minValue) / 20f);
            else Focus(Nearest(_focused, dx, dy) ?? _focused);
        }
        if (_focused != null && _focused.State == SelectionState.Normal) _focused.State = SelectionState.Highlighted;
    }

    private void CollectCandidates()
    {
        _candidates.Clear();
        int best = int.MinValue;
        foreach (var canvas in _engine.RenderWorld.Canvases)
        {
            if (!canvas.navigable || canvas.sortingOrder < best) continue;
            int before = _candidates.Count;
            foreach (var el in canvas.DrawList)
                if (el is Selectable s && s.IsInteractable && s.EffectiveBlocksRaycasts && s.EffectiveAlpha > 0.01f && s.Rect.Width > 0 && s.Rect.Height > 0)
                    _candidates.Add(s);
            if (_candidates.Count > before && canvas.sortingOrder > best)
            {
                // A canvas in front takes the keys alone (a dialog over a menu).
                _candidates.RemoveRange(0, before);
                best = canvas.sortingOrder;
            }
        }
    }

    private Selectable? FirstCandidate()
    {
        Selectable? first = null;
        foreach (var c in _candidates)
            if (first == null || c.Rect.Y < first.Rect.Y - 1 || (MathF.Abs(c.Rect.Y - first.Rect.Y) <= 1 && c.Rect.X < first.Rect.X)) first = c;
        return first;
    }

    /// <summary>The candidate nearest in a direction from a widget, favouring ones straight ahead.</summary>
    private Selectable? Nearest(Selectable from, int dx, int dy)
    {
        var o = from.Rect.Center;
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var d = c.Rect.Center - o;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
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
