/*
 * Checks that touches on the on-screen stick and buttons reach the engine as named axes and
 * buttons. The controls are added as an input source; a test hands over the current pointers with
 * SetPointers, steps the world and then reads the input by name. A pointer keeps its id from frame
 * to frame, which is how a drag is told from a new press.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;

namespace Marshfang.Platform.Tests.Core;

public class OnScreenControlsTests
{
    /// <summary>
    /// Width and height differ, so mixing up the two axes would shift positions.
    /// </summary>
    private static readonly Vector2 Screen = new(1000, 500);

    [Fact]
    public void StickFollowsTheGrabbingPointerWithDeadZoneAndFullThrow()
    {
        using var w = new HeadlessWorld();
        var controls = new OnScreenControls();
        w.Engine.Input.AddSource(controls);
        // The centre is a fraction of the screen on each axis, while the radius is a fraction of
        // the height alone.
        var c = controls.Stick.Center * Screen;
        float r = controls.Stick.Radius * Screen.Y;

        // The press lands on the centre, so it grabs the stick without deflecting it.
        controls.SetPointers(new[] { new Pointer(1, c, true) }, Screen);
        w.Step();
        Assert.Equal(0f, w.Engine.Input.GetAxis("Horizontal"));

        // Dragged up and far past the rim: full throw up (screen y grows down).
        controls.SetPointers(new[] { new Pointer(1, c + new Vector2(0, -3 * r), true) }, Screen);
        w.Step();
        Assert.Equal(1f, w.Engine.Input.GetAxis("Vertical"), 4);

        // Inside the dead zone reads 0.
        controls.SetPointers(new[] { new Pointer(1, c + new Vector2(0.05f * r, 0), true) }, Screen);
        w.Step();
        Assert.Equal(0f, w.Engine.Input.GetAxis("Horizontal"));

        // Released: back to rest; a press that began elsewhere does not grab it.
        controls.SetPointers(Array.Empty<Pointer>(), Screen);
        w.Step();
        controls.SetPointers(new[] { new Pointer(2, new Vector2(900, 100), true) }, Screen);
        w.Step();
        // Pointer 2 slides onto the stick's right rim, which would read as full right if it had
        // grabbed the stick.
        controls.SetPointers(new[] { new Pointer(2, c + new Vector2(r, 0), true) }, Screen);
        w.Step();
        Assert.Equal(0f, w.Engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void ButtonGoesDownOnceWhilePressed()
    {
        using var w = new HeadlessWorld();
        var controls = new OnScreenControls();
        w.Engine.Input.AddSource(controls);
        var jump = controls.Buttons.First(b => b.Name == "Jump");
        var at = jump.Center * Screen;
        var downs = 0;
        // The pointer is held for five frames: GetButton is true in each, GetButtonDown in one.
        for (int i = 0; i < 5; i++)
        {
            controls.SetPointers(new[] { new Pointer(7, at, true) }, Screen);
            w.Step();
            if (w.Engine.Input.GetButtonDown("Jump")) downs++;
            Assert.True(w.Engine.Input.GetButton("Jump"));
        }
        Assert.Equal(1, downs);
        // An empty pointer list is the release, and GetButtonUp reports it after the next step.
        controls.SetPointers(Array.Empty<Pointer>(), Screen);
        w.Step();
        Assert.True(w.Engine.Input.GetButtonUp("Jump"));
    }
}
