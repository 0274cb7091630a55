/*
 * Checks how mouse and touches become one set of pointers, and how on-screen controls, UI and
 * camera look share them. PointerMergerTests calls the merge directly. WindowPointerTests drives
 * whole frames through Fixture.Mouse: WindowPointers decides who owns the mouse, the UI gets the
 * position and button state left for it, and a look source gets the movement along with the taken
 * flag before the world steps. Ownership is settled at the press and kept until release or until
 * the controls are hidden, so the order of frames in a test matters.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.UI;

namespace Marshfang.Platform.Tests.Input;

public class PointerMergerTests
{
    private static List<Pointer> Merge(Vector2 mouse, bool down, params TouchPoint[] touches)
    {
        var list = new List<Pointer>();
        PointerMerger.Merge(mouse, down, touches, list);
        return list;
    }

    [Fact]
    public void The_mouse_mirrored_as_a_touch_is_fed_once()
    {
        var mouse = new Vector2(180, 560);
        // Held: the mirror touch 0 at the cursor is the mouse itself.
        Assert.Equal(new[] { new Pointer(PointerMerger.MouseId, mouse, true) }, Merge(mouse, true, new TouchPoint(0, mouse)));
        // Not held: a mirror left behind at the cursor must not read as a finger pressing there.
        Assert.Equal(new[] { new Pointer(PointerMerger.MouseId, mouse, false) }, Merge(mouse, false, new TouchPoint(0, mouse + new Vector2(0.5f, 0))));
    }

    [Fact]
    public void Other_fingers_get_their_own_ids_apart_from_the_mouse()
    {
        var mouse = new Vector2(100, 100);
        // Position, not id alone, marks the mirror: touch 0 at the cursor is dropped while touch 0
        // at (900, 500) stays. The touch with id -1 is dropped too.
        var merged = Merge(mouse, true, new TouchPoint(0, mouse), new TouchPoint(0, new Vector2(900, 500)), new TouchPoint(3, new Vector2(400, 300)), new TouchPoint(-1, new Vector2(5, 5)));
        Assert.Equal(new[]
        {
            new Pointer(PointerMerger.MouseId, mouse, true),
            new Pointer(PointerMerger.TouchIdBase + 0, new Vector2(900, 500), true),
            new Pointer(PointerMerger.TouchIdBase + 3, new Vector2(400, 300), true),
        }, merged);
    }
}

public class WindowPointerTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Owns the world and keeps the pointer, control and look state from one simulated frame to the
    /// next.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessWorld World = new();
        public readonly OnScreenControls Controls = new();
        public readonly WindowPointers Pointers;
        public readonly UISystem Ui;
        private readonly MouseLook _look = new();
        /// <summary>
        /// Starts at (0, 0), so the first call to Mouse reports the whole position as movement.
        /// Tests that check the look axes make a hovering call first.
        /// </summary>
        private Vector2 _lastMouse;

        public Fixture()
        {
            Pointers = new WindowPointers(Controls);
            World.Engine.Input.AddSource(Controls);
            Ui = World.Engine.GetOrAddSystem(e => new UISystem(e));
            Ui.SetScreenSize(Screen.X, Screen.Y);
            // AddButtonAt takes the first canvas of the render world, so one has to exist.
            World.Create("Canvas").AddComponent<Canvas>();
        }

        /// <summary>
        /// Control centres are fractions of the screen; multiplying by its size gives pixels.
        /// </summary>
        public Vector2 StickCenter => Controls.Stick.Center * Screen;
        public Vector2 ButtonCenter(string name) => Controls.Buttons.First(b => b.Name == name).Center * Screen;

        /// <summary>One window frame: the mouse at a point, the left button held or not, look always on.</summary>
        public void Mouse(Vector2 at, bool down, params TouchPoint[] touches)
        {
            // Must come first: UIPosition, UIDown and MouseTaken are read from its result further
            // down.
            Pointers.Update(at, down, touches, Screen);
            Ui.SetPointer(Pointers.UIPosition, Pointers.UIDown);
            var delta = at - _lastMouse;
            _lastMouse = at;
            var look = new LookSource(_look, delta, Pointers.MouseTaken);
            // The look source holds this frame's movement only. It is removed after the step, or
            // the next frame would add the old movement again.
            World.Engine.Input.AddSource(look);
            World.Step();
            World.Engine.Input.RemoveSource(look);
        }

        private sealed class LookSource(MouseLook look, Vector2 delta, bool taken) : IInputSource
        {
            public void Poll(InputState input) => look.Feed(input, delta, false, MouseLookMode.Always, taken);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_drag_begun_on_the_stick_moves_without_turning_the_camera_or_clicking_behind()
    {
        using var f = new Fixture();
        var c = f.StickCenter;
        // The first frame absorbs the jump from (0, 0); the second has no movement.
        f.Mouse(c, false);
        f.Mouse(c, false);
        int clicks = 0;
        var behind = AddButtonAt(f, c);
        behind.onClick.AddListener(() => clicks++);
        // The hit test below comes before any further step, so the layout is brought up to date by
        // hand.
        f.Ui.Layout();
        // Shows that the button really lies under the stick; without this, zero clicks would prove
        // nothing.
        Assert.Same(behind, UISystem.SelectableOf(f.Ui.HitTest(c)));

        // The press itself already belongs to the stick: it moves the mouse a little, yet neither looks nor presses the UI.
        var input = f.World.Engine.Input;
        f.Mouse(c + new Vector2(4, 0), true);
        Assert.True(f.Pointers.MouseTaken);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.NotEqual(SelectionState.Pressed, behind.State);
        f.Mouse(c + new Vector2(300, -300), true);
        // Screen y points down, so -300 is up and gives a positive Vertical. A full diagonal is
        // about 0.707 per axis, which leaves room above 0.6.
        Assert.True(input.GetAxis("Horizontal") > 0.6f && input.GetAxis("Vertical") > 0.6f);
        Assert.Equal((0f, 0f), (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
        // Back over the button before release, where a leaked press would count as a click.
        f.Mouse(c, true);
        f.Mouse(c, false);
        Assert.Equal(0, clicks);
        Assert.False(f.Pointers.MouseTaken);

        // Once let go, the mouse looks again and clicks what is under it.
        f.Mouse(c + new Vector2(10, 0), false);
        // Ten pixels give an axis value of 1, a factor of 0.1 per pixel.
        Assert.Equal(1f, input.GetAxis("Mouse X"), 4);
        f.Mouse(c, false);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_mouse_away_from_the_controls_still_reaches_the_UI_and_looks()
    {
        using var f = new Fixture();
        var at = new Vector2(640, 200);
        int clicks = 0;
        AddButtonAt(f, at).onClick.AddListener(() => clicks++);
        f.Mouse(at, false);
        f.Mouse(at, true);
        Assert.False(f.Pointers.MouseTaken);
        f.Mouse(at, false);
        Assert.Equal(1, clicks);
        // Ten pixels up is -10 in screen y but +1 on the axis, so the vertical sign is flipped.
        f.Mouse(at + new Vector2(0, -10), false);
        Assert.Equal(1f, f.World.Engine.Input.GetAxis("Mouse Y"), 4);
    }

    [Fact]
    public void Mouse_on_a_button_and_a_finger_on_the_stick_work_together()
    {
        using var f = new Fixture();
        var jump = f.ButtonCenter("Jump");
        var c = f.StickCenter;
        f.Mouse(jump, false);
        // Touch 0 mirrors the mouse on the button and is merged into it; touch 1 is a real finger
        // and takes the stick under its own id.
        f.Mouse(jump, true, new TouchPoint(0, jump), new TouchPoint(1, c));
        var input = f.World.Engine.Input;
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(f.Pointers.MouseTaken);
        Assert.Equal(PointerMerger.TouchIdBase + 1, f.Controls.Stick.PointerId);
        f.Mouse(jump, true, new TouchPoint(0, jump), new TouchPoint(1, c + new Vector2(-200, 0)));
        Assert.Equal(-1f, input.GetAxis("Horizontal"), 4);
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.GetButtonDown("Jump")); // the mirror touch did not make a second press
    }

    [Fact]
    public void Hidden_controls_hold_nothing_and_a_press_made_while_hidden_never_grabs()
    {
        using var f = new Fixture();
        var c = f.StickCenter;
        f.Controls.Visible = false;
        f.Mouse(c, false);
        f.Mouse(c, true);
        Assert.False(f.Pointers.MouseTaken);
        f.Controls.Visible = true;
        // The button has been down since before the controls appeared. Only a new press may grab,
        // so the stick stays free.
        f.Mouse(c + new Vector2(200, 0), true);
        Assert.Null(f.Controls.Stick.PointerId);
        Assert.Equal(0f, f.World.Engine.Input.GetAxis("Horizontal"));

        // Hiding mid-drag lets go at once.
        f.Mouse(c, false);
        f.Mouse(c, true);
        Assert.True(f.Pointers.MouseTaken);
        f.Controls.Visible = false;
        f.Mouse(c + new Vector2(200, 0), true);
        Assert.False(f.Pointers.MouseTaken);
        Assert.Equal(0f, f.World.Engine.Input.GetAxis("Horizontal"));
    }

    /// <summary>A UI button centred on a point (the canvas is 1:1 with the 1280 x 720 screen, y down).</summary>
    private static Button AddButtonAt(Fixture f, Vector2 center)
    {
        var canvas = f.World.Engine.RenderWorld.Canvases.First();
        var b = f.World.Create("Behind", canvas.Transform).AddComponent<Button>();
        // With both anchors at the zero corner, anchoredPosition is measured from there and equals
        // the screen point.
        b.anchorMin = b.anchorMax = Vector2.Zero;
        b.anchoredPosition = center;
        b.sizeDelta = new Vector2(80, 80);
        return b;
    }
}
