/*
 * Checks how the on-screen stick and buttons are drawn, and how a binding in the UI sets their
 * opacity and whether they react. The view draws into a Recorder that keeps fills and texts in
 * call order, so tests pick out discs by index. Pointer positions are computed from the controls'
 * own layout, so they follow it if it moves. The last test runs in a world, where a Step carries
 * the canvas group's values over to the controls.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Platform.Tests.Input;

public class OnScreenControlsViewTests
{
    /// <summary>
    /// The order of Fills matters to the tests: 0 and 1 are the stick's ring, 2 is the knob, and
    /// the buttons start at 3.
    /// </summary>
    private sealed class Recorder : IUIPainter
    {
        public readonly List<(ScreenRect Rect, Color Color)> Fills = new();
        public readonly List<(string Text, Color Color)> Texts = new();
        public void PushClip(ScreenRect clip) { }
        public void PopClip() { }
        public void Fill(ScreenRect rect, Color color, ImageShape shape, float radius)
        {
            // Asserting inside the painter makes Draw itself fail the test as soon as a shape
            // other than a circle is used.
            Assert.Equal(ImageShape.Circle, shape);
            Fills.Add((rect, color));
        }
        public void Text(ScreenRect rect, string text, float size, Color color, TextAnchor alignment, bool wrap) => Texts.Add((text, color));
        /// <summary>
        /// A rough width of half the text size per character: four letters at size 20 measure 40.
        /// </summary>
        public float MeasureText(string text, float size) => text.Length * size * 0.5f;
    }

    private static readonly Vector2 Screen = new(1280, 720);

    [Fact]
    public void Knob_follows_the_drag_and_a_held_button_brightens()
    {
        var controls = new OnScreenControls();
        var view = new OnScreenControlsView();
        var c = controls.Stick.Center * Screen;
        // The radius is a fraction of the screen's height alone, while the centre scales with both
        // sides. A radius of 0.1 would be 72 pixels in either direction.
        float r = controls.Stick.Radius * Screen.Y;
        var jump = controls.Buttons.First(b => b.Name == "Jump").Center * Screen;

        var idle = new Recorder();
        controls.SetPointers(Array.Empty<Pointer>(), Screen);
        view.Draw(idle, controls);
        // Ring (two discs), knob, one disc per shown button; every shown label drawn (DIVE, DODGE and ROLL wait
        // until the game shows them).
        Assert.Equal(3 + controls.Buttons.Count(b => b.Shown), idle.Fills.Count);
        Assert.Equal(new[] { "JUMP", "RUN", "BITE", "SNEAK" }, idle.Texts.Select(t => t.Text));
        Assert.Equal(c, idle.Fills[2].Rect.Center);
        Assert.All(idle.Fills, f => Assert.InRange(f.Color.A, 0.05f, 0.95f)); // translucent

        // The first call is the press and the second holds the same pointers still. Pointer 1
        // lands three radii from the stick's centre, too far out for the stick to take it.
        controls.SetPointers(new[] { new Pointer(1, c + new Vector2(3 * r, 0), true), new Pointer(2, jump, true) }, Screen);
        controls.SetPointers(new[] { new Pointer(1, c + new Vector2(3 * r, 0), true), new Pointer(2, jump, true) }, Screen);
        var held = new Recorder();
        view.Draw(held, controls);
        // The drag started far off the stick, so only the button is held; the knob rests.
        Assert.Equal(c, held.Fills[2].Rect.Center);
        // The three stick discs come first and JUMP is the first button, so its disc is 3 and
        // RUN's is 4.
        int jumpFill = 3;
        Assert.True(held.Fills[jumpFill].Color.A > idle.Fills[jumpFill].Color.A);
        Assert.Equal(idle.Fills[jumpFill + 1].Color, held.Fills[jumpFill + 1].Color); // RUN untouched

        // Lifting the pointers first makes the next contact a new press. It has to begin on the
        // stick to be taken; only then can the drag go three radii out and still move the knob.
        controls.SetPointers(Array.Empty<Pointer>(), Screen);
        controls.SetPointers(new[] { new Pointer(1, c, true) }, Screen);
        controls.SetPointers(new[] { new Pointer(1, c + new Vector2(3 * r, 0), true) }, Screen);
        var dragged = new Recorder();
        view.Draw(dragged, controls);
        // A drag of 3r is cut to r, and the knob stays level because the pointer moved only
        // sideways.
        Assert.Equal(c.X + r, dragged.Fills[2].Rect.Center.X, 2); // stops at the rim
        Assert.Equal(c.Y, dragged.Fills[2].Rect.Center.Y, 2);
    }

    [Fact]
    public void Hidden_controls_draw_nothing()
    {
        var controls = new OnScreenControls { Visible = false };
        var rec = new Recorder();
        new OnScreenControlsView().Draw(rec, controls);
        Assert.Empty(rec.Fills);
        Assert.Empty(rec.Texts);
    }

    [Fact]
    public void A_binding_in_the_UI_fades_and_locks_the_controls_and_lets_go_when_it_goes()
    {
        using var w = new Marshfang.Platform.Hosting.HeadlessWorld();
        var controls = new OnScreenControls();
        w.Engine.OnScreenControls = controls;
        w.Engine.Input.AddSource(controls);
        var canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = w.Create("Controls", canvas.Transform);
        var group = holder.AddComponent<CanvasGroup>();
        var binding = holder.AddComponent<OnScreenControlsBinding>();
        // Read before any step: adding the binding is enough to hide and lock the controls.
        Assert.Equal((0f, false), (controls.Alpha, controls.Interactable)); // nothing shows before the first layout

        group.alpha = 0.5f;
        w.Step();
        Assert.Equal((0.5f, true), (controls.Alpha, controls.Interactable));
        var faded = new Recorder();
        new OnScreenControlsView().Draw(faded, controls);
        // The group's alpha multiplies each disc's own, so at 0.5 no disc may exceed 0.5 * 0.86 =
        // 0.43.
        Assert.All(faded.Fills, f => Assert.True(f.Color.A <= 0.5f * 0.86f));

        // Locked: a press on the stick takes nothing and moves nothing.
        group.interactable = false;
        w.Step();
        // This point lies on the stick's right rim, where an accepted press would push Horizontal
        // above 0.
        var stick = controls.Stick.Center * Screen + new Vector2(controls.Stick.Radius * Screen.Y, 0);
        controls.SetPointers(new[] { new Pointer(0, stick, true) }, Screen);
        w.Step();
        Assert.False(controls.OwnsPointer(0));
        Assert.Equal(0f, w.Engine.Input.GetAxis("Horizontal"));

        // The cover wins over the group: alpha is still 0.5 and interaction is back on, yet the
        // controls end at 0 and draw nothing.
        binding.coverAlpha = 1f;
        group.interactable = true;
        w.Step();
        Assert.Equal(0f, controls.Alpha);
        var covered = new Recorder();
        new OnScreenControlsView().Draw(covered, controls);
        Assert.Empty(covered.Fills);

        GameObject.Destroy(holder);
        w.Step();
        // Alpha was 0 just before, so the binding must actively restore full opacity as it goes,
        // or the controls would stay invisible.
        Assert.Equal((1f, true), (controls.Alpha, controls.Interactable));
    }
}
