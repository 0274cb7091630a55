/*
 * Checks keyboard navigation of the UI: how focus moves between buttons, which canvas receives the
 * keys and what Submit clicks, plus how a scaled element lays out its children. The Fixture holds
 * a world with a one-shot input source; Press feeds it a button and runs the frames in which
 * UISystem reacts. Buttons write their name into a shared log when clicked, so a test reads both
 * the focused element and the order of clicks. Layout needs a frame, or a call to Layout, before
 * rectangles can be relied on.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Tests.Input;
using Marshfang.Platform.UI;

namespace Marshfang.Platform.Tests.UI;

public class NavigationTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessWorld World = new();
        public readonly UISystem Ui;
        private readonly OneShot _keys = new();

        public Fixture()
        {
            World.Engine.Input.AddSource(_keys);
            World.Create("Probe").AddComponent<Canvas>();
            // Looked up only once a canvas has been added; the "!" takes for granted that the
            // system exists by then.
            Ui = World.Engine.GetSystem<UISystem>()!;
        }

        public Canvas Canvas(string name, int order, bool navigable)
        {
            var c = World.Create(name).AddComponent<Canvas>();
            c.sortingOrder = order;
            c.navigable = navigable;
            return c;
        }

        public Button Button(Canvas c, string name, float x, float y, List<string> log)
        {
            var b = World.Create(name, c.Transform).AddComponent<Button>();
            b.anchoredPosition = new Vector2(x, y);
            b.onClick.AddListener(() => log.Add(name));
            return b;
        }

        /// <summary>
        /// Takes two frames. The second, without the press, lets the button come up, so that
        /// pressing the same one again counts as new.
        /// </summary>
        public void Press(string button)
        {
            _keys.Next = i => i.FeedPress(button);
            World.Step();
            World.Step(); // let go
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Keys_step_between_buttons_and_submit_presses_the_focused_one()
    {
        using var f = new Fixture();
        var log = new List<string>();
        var c = f.Canvas("Menu", 0, true);
        // Y grows downwards, so -100 puts "play" above "settings", and Down moves from the first
        // to the second.
        var play = f.Button(c, "play", 0, -100, log);
        var settings = f.Button(c, "settings", 0, 0, log);
        var right = f.Button(c, "right", 300, 0, log);
        f.World.Step();
        Assert.Null(f.Ui.Focused);

        f.Press(UINavigation.Down);                  // the first key only shows the focus, on the top button
        Assert.Same(play, f.Ui.Focused);
        Assert.Equal(SelectionState.Highlighted, play.State);
        f.Press(UINavigation.Down);
        Assert.Same(settings, f.Ui.Focused);
        Assert.Equal(SelectionState.Normal, play.State);
        f.Press(UINavigation.Right);
        Assert.Same(right, f.Ui.Focused);
        f.Press(UINavigation.Right);                 // nothing further right: the focus stays
        Assert.Same(right, f.Ui.Focused);

        right.interactable = false;                  // a button that turns locked loses the focus
        f.World.Step();
        Assert.Null(f.Ui.Focused);
        // With nothing focused, the first Submit only brings the focus back to the top button, and
        // the second clicks it. Hence a single "play" in the log.
        f.Press(UINavigation.Submit);
        f.Press(UINavigation.Submit);
        Assert.Equal(new[] { "play" }, log);
    }

    [Fact]
    public void A_front_canvas_takes_the_keys_and_the_hud_never_does()
    {
        using var f = new Fixture();
        var log = new List<string>();
        // The HUD has the highest order, 50, but isn't navigable, so the keys go to the highest
        // navigable canvas: the dialog at 10, before the menu at 0.
        f.Button(f.Canvas("Hud", 50, false), "hud", 0, 0, log);
        f.Button(f.Canvas("Menu", 0, true), "menu", 0, 0, log);
        var dialog = f.Canvas("Dialog", 10, true);
        var ok = f.Button(dialog, "ok", 0, 100, log);
        f.World.Step();
        f.Press(UINavigation.Down);
        Assert.Same(ok, f.Ui.Focused);
        dialog.GameObject.SetActive(false);
        f.World.Step();
        f.Press(UINavigation.Up);
        Assert.Equal("menu", f.Ui.Focused?.Name);

        f.Ui.NavigationSuspended = true;             // a key-binding screen listening for a key
        // "menu" has the focus here, so an empty log shows that the suspension held Submit back.
        f.Press(UINavigation.Submit);
        Assert.Empty(log);
    }

    [Fact]
    public void Width_and_height_scale_shrink_an_element_and_its_children_about_the_pivot()
    {
        using var f = new Fixture();
        var c = f.Canvas("Pages", 0, false);
        var page = f.World.Create("Page", c.Transform).AddComponent<Panel>();
        page.sizeDelta = new Vector2(200, 100);
        var label = f.World.Create("Label", page.Transform).AddComponent<Text>();
        label.Stretch();
        // The Z scale of 0 must not matter; only X and Y shrink the element.
        page.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0);
        f.Ui.Layout();
        // The page is centred on 640, 360 and halves to 100 x 50 about that point: 640 - 50 = 590
        // and 360 - 25 = 335.
        Assert.Equal(new ScreenRect(590, 335, 100, 50), page.Rect);
        Assert.Equal(page.Rect, label.Rect);
        Assert.Equal(0.5f, label.Scale, 4);           // text inside shrinks with it
    }
}
