/*
 * Checks the UI system in a headless world: canvas scaling, layout, alpha groups, pointer input,
 * sliders, scrolling, text handling and drawing. Most tests build a Fixture of a chosen screen
 * size, add elements under its canvas, and call Layout before reading rectangles. Pointer and
 * Click set the pointer state and step the world, which is when hover, press and click are worked
 * out. Drawing is checked with painters that record the calls instead of putting out pixels. The
 * font, wrapping and rich text tests call static helpers and need no world.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Platform.Tests.UI;

public class UITests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessWorld World = new();
        public readonly Canvas Canvas;
        public readonly UISystem Ui;

        public Fixture(float width = 1280, float height = 720)
        {
            Canvas = World.Create("Canvas").AddComponent<Canvas>();
            Ui = World.Engine.GetSystem<UISystem>()!;
            // Set before a test can call Layout, because scale and rectangles follow from the
            // screen size.
            Ui.SetScreenSize(width, height);
        }

        public T Add<T>(string name, Transform? parent = null, Action<T>? setup = null) where T : UIElement, new()
        {
            // Without a parent the element goes directly under the fixture's canvas. Setup runs at
            // once, before a layout can see the element.
            var el = World.Create(name, parent ?? Canvas.Transform).AddComponent<T>();
            setup?.Invoke(el);
            return el;
        }

        /// <summary>One frame with the pointer at a point, held or not.</summary>
        public void Pointer(float x, float y, bool down, float wheel = 0)
        {
            // The state is only stored here; the step that follows makes the UI act on it.
            Ui.SetPointer(new Vector2(x, y), down, wheel);
            World.Step();
        }

        /// <summary>
        /// A click needs two frames, one held and one released at the same point.
        /// </summary>
        public void Click(Vector2 at) { Pointer(at.X, at.Y, true); Pointer(at.X, at.Y, false); }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1280, 1440, 1.41421f)] // halfway between matching width (1) and height (2), on a log scale
    public void Canvas_scales_with_the_window(float w, float h, float scale)
    {
        using var f = new Fixture(w, h);
        var button = f.Add<Button>("Play", setup: b =>
        {
            // Y grows downwards, so (1, 1) is the bottom right corner. Offset and size are
            // multiplied by the scale: at 2560 x 1440 the right edge is 2560 - 10 x 2 = 2540.
            b.anchorMin = b.anchorMax = b.pivot = new Vector2(1, 1);
            b.anchoredPosition = new Vector2(-10, -20);
            b.sizeDelta = new Vector2(200, 50);
        });
        f.Ui.Layout();
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        var r = button.Rect;
        Assert.Equal(w - 10 * scale, r.Right, 2);
        Assert.Equal(h - 20 * scale, r.Bottom, 2);
        Assert.Equal(200 * scale, r.Width, 2);
        Assert.Equal(50 * scale, r.Height, 2);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_stretch()
    {
        using var f = new Fixture();
        var panel = f.Add<Panel>("Panel", setup: p => { p.sizeDelta = new Vector2(400, 200); });
        var fill = f.Add<Image>("Fill", panel.Transform, i => i.Stretch());
        var corner = f.Add<Text>("Label", panel.Transform, t => { t.anchorMin = t.anchorMax = t.pivot = Vector2.Zero; t.sizeDelta = new Vector2(50, 10); t.anchoredPosition = new Vector2(5, 5); });
        f.Ui.Layout();
        // Centred by default: (1280 - 400) / 2 = 440 and (720 - 200) / 2 = 260. The label then
        // sits 5 units in from that corner, at 445, 265.
        Assert.Equal(new ScreenRect(440, 260, 400, 200), panel.Rect);
        Assert.Equal(panel.Rect, fill.Rect);
        Assert.Equal(new ScreenRect(445, 265, 50, 10), corner.Rect);
        // The draw list puts a parent before its children and keeps siblings in the order they
        // were added, so later ones are painted on top.
        Assert.Equal(new[] { (UIElement)panel, fill, corner }, f.Canvas.DrawList);
    }

    [Fact]
    public void Canvas_group_alpha_reaches_every_child()
    {
        using var f = new Fixture();
        var outer = f.Add<Panel>("Outer");
        outer.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = f.Add<Image>("Inner", outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var leaf = f.Add<Text>("Leaf", inner.Transform);
        var free = f.Add<Image>("Free", inner.Transform);
        var g = free.GameObject.AddComponent<CanvasGroup>();
        g.ignoreParentGroups = true; g.alpha = 0.8f;
        // Alpha multiplies down the tree: inner has 0.5 x 0.5 = 0.25, and leaf, with no group of
        // its own, takes that over. Free ignores its parents and keeps 0.8 instead of 0.2.
        f.Ui.Layout();
        Assert.Equal(0.5f, outer.EffectiveAlpha);
        Assert.Equal(0.25f, inner.EffectiveAlpha);
        Assert.Equal(0.25f, leaf.EffectiveAlpha);
        Assert.Equal(0.8f, free.EffectiveAlpha);
    }

    [Fact]
    public void Button_clicks_once_on_press_and_release_inside_with_hover_and_press_states()
    {
        using var f = new Fixture();
        var button = f.Add<Button>("Go");
        f.Add<Text>("Label", button.Transform, t => { t.Stretch(); t.text = "Go"; });
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Ui.Layout();
        var c = button.Rect.Center;

        f.Pointer(c.X, c.Y, false);
        Assert.Equal(SelectionState.Highlighted, button.State);
        f.Pointer(c.X, c.Y, true);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(0, clicks);
        f.Pointer(c.X, c.Y, false);
        Assert.Equal(1, clicks); // the label above the button does not swallow the click
        // Another frame with the pointer up must not count as a second release.
        f.Pointer(c.X, c.Y, false);
        Assert.Equal(1, clicks);

        // Pressed inside, released outside: no click.
        f.Pointer(c.X, c.Y, true);
        // The pointer leaves while still held, which gives up the click even though the press
        // began on the button.
        f.Pointer(5, 5, true);
        f.Pointer(5, 5, false);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.State);

        // Pressed outside, released inside: no click either.
        f.Pointer(5, 5, true);
        f.Pointer(c.X, c.Y, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Groups_that_are_not_interactable_or_do_not_block_change_what_a_click_reaches()
    {
        using var f = new Fixture();
        int back = 0, front = 0;
        var under = f.Add<Button>("Under");
        under.onClick.AddListener(() => back++);
        var over = f.Add<Button>("Over");
        over.onClick.AddListener(() => front++);
        f.Ui.Layout();
        // Both buttons keep the default place and size, so they cover each other and this point
        // lies on both.
        var c = over.Rect.Center;

        f.Click(c);
        Assert.Equal((0, 1), (back, front)); // the later sibling is on top

        var group = over.GameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        f.Click(c);
        Assert.Equal((0, 1), (back, front)); // disabled but still in the way
        Assert.False(over.IsInteractable);

        group.blocksRaycasts = false;
        f.Click(c);
        Assert.Equal((1, 1), (back, front)); // now the click falls through

        // Blocking is switched on again, but an inactive object isn't hit at all, so the click
        // still reaches the button below.
        over.GameObject.SetActive(false);
        group.blocksRaycasts = true;
        f.Click(c);
        Assert.Equal((2, 1), (back, front));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_on_top_whatever_its_age()
    {
        using var f = new Fixture();
        // The second canvas is newer and keeps its default order, so the older one wins only
        // through this 5. The two buttons overlap at the centre.
        f.Canvas.sortingOrder = 5;
        int menu = 0, hud = 0;
        f.Add<Button>("Menu").onClick.AddListener(() => menu++);
        var late = f.World.Create("Hud").AddComponent<Canvas>();
        var hudButton = f.World.Create("Attack", late.Transform).AddComponent<Button>();
        hudButton.onClick.AddListener(() => hud++);
        f.Ui.Layout();
        f.Click(hudButton.Rect.Center);
        Assert.Equal((1, 0), (menu, hud));
        Assert.True(f.Ui.PointerOverUI);
        // No element lies in this corner. The canvas spans the whole screen but doesn't itself
        // count as UI under the pointer.
        f.Pointer(2, 2, false);
        Assert.False(f.Ui.PointerOverUI);
    }

    [Fact]
    public void A_canvas_inside_a_canvas_is_its_own_root_laid_out_once_and_sorted_by_its_own_order()
    {
        using var f = new Fixture();
        f.Canvas.sortingOrder = 10;
        var group = f.Canvas.GameObject.AddComponent<CanvasGroup>();
        // Sits on the outer canvas to show that alpha stops at a nested one: cover is still
        // expected at 1.
        group.alpha = 0.5f;
        // A cover above everything, kept inside the HUD's tree: a box anchored in a small parent.
        var box = f.Add<Panel>("Box", setup: p => p.sizeDelta = new Vector2(100, 100));
        var overlay = f.World.Create("Overlay", box.Transform);
        // The inner canvas hangs below a box of 100 x 100, yet its children must stretch over the
        // full 1280 x 720 screen.
        overlay.AddComponent<Canvas>().sortingOrder = 30;
        var cover = f.World.Create("Cover", overlay.Transform).AddComponent<Image>();
        cover.Stretch();
        var fade = f.World.Create("Fade").AddComponent<Canvas>();
        // Order 20 lies between the outer canvas's 10 and the nested one's 30. Were the nested one
        // sorted along with its parent, the hit test would return shade and not cover.
        fade.sortingOrder = 20;
        var shade = f.World.Create("Shade", fade.Transform).AddComponent<Image>();
        shade.Stretch();
        f.Ui.Layout();
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), cover.Rect);
        Assert.Equal(1f, cover.EffectiveAlpha);
        Assert.DoesNotContain(cover, f.Canvas.DrawList);
        Assert.Same(cover, f.Ui.HitTest(new Vector2(640, 360)));
    }

    [Fact]
    public void Slider_clamps_and_drags_to_the_pointer()
    {
        using var f = new Fixture();
        var slider = f.Add<Slider>("Health", setup: s => { s.minValue = 0; s.maxValue = 1; s.sizeDelta = new Vector2(200, 20); });
        int changes = 0;
        slider.onValueChanged.AddListener(() => changes++);
        slider.value = 1.7f;
        Assert.Equal(1f, slider.value);
        slider.value = -3;
        Assert.Equal(0f, slider.value);
        // Both assignments were out of range, but the clamped value changed each time, to 1 and
        // then to 0, so there are two events.
        Assert.Equal(2, changes);
        slider.value = 0;
        Assert.Equal(2, changes); // no change, no event

        f.Ui.Layout();
        var r = slider.Rect;
        // A quarter of the 200 wide track is 50 in from the left, giving 0.25. The press alone
        // sets the value, with no movement needed.
        f.Pointer(r.X + r.Width * 0.25f, r.Center.Y, true);
        Assert.Equal(0.25f, slider.value, 3);
        f.Pointer(r.X + r.Width * 2, r.Center.Y, true); // dragged past the end
        Assert.Equal(1f, slider.value, 3);
        // Ends the drag, so the press on the locked slider below starts afresh.
        f.Pointer(r.X + r.Width * 2, r.Center.Y, false);

        slider.interactable = false;
        // Near the left end this press would bring the value close to 0; it stays at 1 because the
        // slider isn't interactable.
        f.Pointer(r.X + 1, r.Center.Y, true);
        f.Pointer(r.X + 1, r.Center.Y, false);
        Assert.Equal(1f, slider.value, 3);

        var empty = f.Add<Slider>("Empty", setup: s => { s.minValue = s.maxValue = 5; });
        // With minimum and maximum equal the range is zero, and the share is reported as 0 rather
        // than as the NaN of 0/0.
        Assert.Equal(0f, empty.normalizedValue);
        Assert.Equal(5f, empty.value);
    }

    [Fact]
    public void A_draggable_slider_draws_a_round_handle_on_its_value_and_a_meter_none()
    {
        using var f = new Fixture();
        var volume = f.Add<Slider>("Volume", setup: s => { s.sizeDelta = new Vector2(200, 20); s.value = 0.25f; });
        var meter = f.Add<Slider>("Meter", setup: s => { s.sizeDelta = new Vector2(200, 20); s.value = 0.25f; s.interactable = false; });
        f.Ui.Layout();
        var shapes = new List<(ScreenRect Rect, ImageShape Shape)>();
        var painter = new ShapeRecorder(shapes);
        volume.Draw(painter);
        var knob = Assert.Single(shapes, c => c.Shape == ImageShape.Circle && c.Rect == volume.HandleRect);
        // A value of 0.25 on a 200 wide track puts the knob's centre 50 from the left edge.
        Assert.Equal(volume.Rect.X + 50f, knob.Rect.Center.X, 2);
        Assert.Equal(volume.Rect.Center.Y, knob.Rect.Center.Y, 2);
        Assert.True(knob.Rect.Height > volume.Rect.Height);
        shapes.Clear();
        // The meter differs only in not being interactable, and that alone removes the handle.
        meter.Draw(painter);
        Assert.DoesNotContain(shapes, c => c.Shape == ImageShape.Circle);
    }

    /// <summary>
    /// Keeps just the rectangle and shape of fills. Text measures as zero wide, which is enough for
    /// sliders without a label.
    /// </summary>
    private sealed class ShapeRecorder(List<(ScreenRect, ImageShape)> into) : IUIPainter
    {
        public void PushClip(ScreenRect clip) { }
        public void PopClip() { }
        public void Fill(ScreenRect rect, Color color, ImageShape shape, float radius) => into.Add((rect, shape));
        public void Text(ScreenRect rect, string text, float size, Color color, TextAnchor alignment, bool wrap) { }
        public float MeasureText(string text, float size) => 0f;
    }

    [Fact]
    public void Scroll_view_clips_and_scrolls_its_children()
    {
        using var f = new Fixture();
        var view = f.Add<ScrollView>("List", setup: v => { v.sizeDelta = new Vector2(300, 100); });
        var buttons = new List<Button>();
        int clicked = -1;
        for (int i = 0; i < 5; i++)
        {
            // The click listener runs after the loop, when the shared variable i has reached 5. A
            // copy for this pass keeps the item's own number.
            int k = i;
            var b = f.Add<Button>($"Item{i}", view.Transform, b =>
            {
                // The anchors span the parent's width, so a width delta of 0 means full width. The
                // rows are 50 high and start at 50 x k.
                b.anchorMin = new Vector2(0, 0); b.anchorMax = new Vector2(1, 0); b.pivot = new Vector2(0.5f, 0);
                b.sizeDelta = new Vector2(0, 50); b.anchoredPosition = new Vector2(0, 50 * k);
            });
            b.onClick.AddListener(() => clicked = k);
            buttons.Add(b);
        }
        f.Ui.Layout();
        // Five rows of 50 make 250; less the 100 of the viewport, 150 is left to scroll.
        Assert.Equal(250f, view.ContentHeight, 2);
        Assert.Equal(150f, view.MaxScroll, 2);
        var top = view.Rect.Y;

        // Item 2 starts below the viewport: clicking where it would be does nothing.
        f.Click(new Vector2(view.Rect.Center.X, top + 120));
        Assert.Equal(-1, clicked);

        f.Pointer(view.Rect.Center.X, top + 10, false, wheel: -1); // one wheel step down: 60 px
        // The wheel changed the offset during the step, so a new layout is run before the
        // children's rectangles are read.
        f.Ui.Layout();
        Assert.Equal(60f, view.scrollOffset, 2);
        // Item 2 starts at 100 in the content and has moved up by 60, to 40. The click at 45
        // therefore lands on it.
        Assert.Equal(top + 40, buttons[2].Rect.Y, 2);
        f.Click(new Vector2(view.Rect.Center.X, top + 45));
        Assert.Equal(2, clicked);

        // Far more than there is to scroll: the offset stops at 150, and at the bottom the
        // normalized position is 0.
        view.ScrollBy(10_000);
        Assert.Equal(150f, view.scrollOffset, 2);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Font_choice_takes_the_first_usable_file_and_falls_back_to_none()
    {
        var have = new HashSet<string> { "/fonts/b.ttf", "/fonts/c.otf", "/fonts/a.ttc" };
        // The .ttc file exists and comes first in the list but is passed over as not usable, so
        // the choice falls on b.ttf.
        Assert.Equal("/fonts/b.ttf", FontLocator.Choose(have.Contains, new[] { "/fonts/a.ttc", "/fonts/missing.ttf", "/fonts/b.ttf", "/fonts/c.otf" }));
        Assert.Null(FontLocator.Choose(have.Contains, new[] { "/fonts/missing.ttf", "/fonts/a.ttc" }));
        // A check that throws counts as a file that can't be used, so the search ends with null
        // and not with the exception.
        Assert.Null(FontLocator.Choose(_ => throw new UnauthorizedAccessException(), new[] { "/fonts/b.ttf" }));
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", FontLocator.CandidatePaths[0]);
    }

    [Theory]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("unbreakableword ok", 5, new[] { "unbreakableword", "ok" })]
    [InlineData("a\nb c", 100, new[] { "a", "b c" })]
    [InlineData("", 10, new[] { "" })]
    public void Text_wraps_at_spaces_to_the_width(string text, float width, string[] lines)
    {
        // The measure counts one unit per character. In a width of 9, "one two" takes 7 and fits,
        // while "three four" takes 10 and is split. A word longer than the width keeps a line to
        // itself, and empty text still gives one line.
        Assert.Equal(lines, TextLayout.Wrap(text, width, s => s.Length));
    }

    [Fact]
    public void Rich_text_tags_are_hidden_and_colour_tints()
    {
        Assert.Equal("Catch 3 rabbits!", RichText.Strip("<b>Catch</b> <color=#ff0000>3</color> rabbits!"));
        // A lone "<" and tags that aren't recognised are kept as text, so ordinary input isn't
        // lost.
        Assert.Equal("a < b", RichText.Strip("a < b"));
        Assert.Equal("x <unknown> y", RichText.Strip("x <unknown> y"));
        Assert.Equal(new Color(1, 0, 0), RichText.FirstColor("<color=#ff0000>3</color>"));
    }

    /// <summary>
    /// Turns the paint calls into short strings, so that their order, sizes and alpha can be
    /// compared as one list. The width given for a text is half its size per character.
    /// </summary>
    private sealed class Recorder : IUIPainter
    {
        public readonly List<string> Calls = new();
        public void PushClip(ScreenRect clip) => Calls.Add($"clip {clip.Width}x{clip.Height}");
        public void PopClip() => Calls.Add("pop");
        public void Fill(ScreenRect rect, Color color, ImageShape shape, float radius) => Calls.Add($"fill {color.A:0.##}");
        public void Text(ScreenRect rect, string text, float size, Color color, TextAnchor alignment, bool wrap) => Calls.Add($"text {text} {size:0.#} {color.A:0.##}");
        public float MeasureText(string text, float size) => text.Length * size * 0.5f;
    }

    [Fact]
    public void Drawing_follows_hierarchy_order_with_group_alpha_and_skips_invisible_elements()
    {
        using var f = new Fixture(2560, 1440);
        var panel = f.Add<Panel>("Panel");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        panel.color = new Color(0, 0, 0, 0.8f);
        f.Add<Text>("Title", panel.Transform, t => { t.text = "<b>Hi</b>"; t.fontSize = 20; });
        var hidden = f.Add<Image>("Hidden", panel.Transform);
        hidden.GameObject.SetActive(false);
        f.Ui.Layout();
        var rec = new Recorder();
        f.Ui.Draw(rec);
        // The screen is twice the design size, so font size 20 becomes 40. The group halves the
        // alpha: 0.8 x 0.5 = 0.4 for the panel and 0.5 for the text. The inactive image leaves no
        // call.
        Assert.Equal(new[] { "clip 2560x1440", "fill 0.4", "text Hi 40 0.5", "pop" }, rec.Calls);

        group.alpha = 0;
        // The layout has to run again for the elements to take over the new group alpha.
        f.Ui.Layout();
        rec.Calls.Clear();
        f.Ui.Draw(rec);
        Assert.DoesNotContain(rec.Calls, c => c.StartsWith("fill") || c.StartsWith("text"));
    }
}
