/*
 * Exercises the camera shot that CameraFocus runs: it raises a virtual camera, may take the
 * player's control, waits, then hands both back. Focus() starts a sequence that either ends by its
 * timer or, when held, waits for FocusEnd(). The tests step the story world to moments just before
 * and after each change, and check the camera, the blend, the control and the two event counters.
 */
using System.Numerics;
using Marshfang.Game.Story;
using Marshfang.Platform.Cameras;

namespace Marshfang.Game.Tests.Story;

[Collection("Game")]
public class CameraFocusTests
{
    /// <summary>
    /// The optional callback changes the settings before the first world step, so the component has
    /// them by its first frame.
    /// </summary>
    private static (CameraFocus, VirtualCamera, Counter, Counter) Focus(StoryFixture s, Action<CameraFocus>? set = null)
    {
        var cam = s.Camera("FocusCam", new Vector3(0, 3, -6));
        var focus = s.Create("Focus").AddComponent<CameraFocus>();
        focus.VirtualCameraFocus = cam;
        var start = new Counter();
        var end = new Counter();
        focus.On_VirtualCameraFocus_Start = start.Event();
        focus.On_VirtualCameraFocus_End = end.Event();
        set?.Invoke(focus);
        s.World.Step();
        return (focus, cam, start, end);
    }

    [Fact]
    public void A_default_focus_goes_live_at_once_holds_for_5_1_seconds_then_blends_back_and_gives_control_back()
    {
        using var s = new StoryFixture();
        var (focus, cam, start, end) = Focus(s);
        Assert.False(cam.GameObject.ActiveSelf);

        focus.Focus();
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Equal(11, cam.Priority);
        Assert.False(s.CanControl);
        Assert.Equal(1, start.Count);
        Assert.Equal(focus.BlendModeStart, s.Brain.DefaultBlend);
        s.World.Step();
        Assert.Equal(cam, s.Brain.ActiveVirtualCamera);

        // With the single step above, this stops just short of 5.1 seconds. The end blend is
        // already set while the shot is still live, so that switching the camera off blends back
        // with it.
        s.World.StepSeconds(5.03f);
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Equal(focus.BlendModeEnd, s.Brain.DefaultBlend);
        Assert.Equal(0, end.Count);

        s.World.StepSeconds(0.1f);
        Assert.False(cam.GameObject.ActiveSelf);
        Assert.Equal(0, cam.Priority);
        Assert.Equal(1, end.Count);
        Assert.True(s.CanControl);
        Assert.True(focus.GameObject.ActiveSelf); // the automatic end leaves the object on
        Assert.Equal(s.Orbit, s.Brain.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    public void Control_during_and_after_the_shot_follows_the_two_switches(bool off, bool on, bool during, bool after)
    {
        using var s = new StoryFixture();
        // With a timer of 1 second, the check at 0.5 falls inside the shot and the one at 1.5
        // after it.
        var (focus, _, _, _) = Focus(s, f => { f.OffControls = off; f.OnControls = on; f.FocusTimer = 1; });
        focus.Focus();
        s.World.StepSeconds(0.5f);
        Assert.Equal(during, s.CanControl);
        s.World.StepSeconds(1f);
        Assert.Equal(after, s.CanControl);
    }

    [Fact]
    public void A_held_focus_stays_live_until_FocusEnd_which_fires_the_end_event_after_its_delay_and_switches_the_object_off()
    {
        using var s = new StoryFixture();
        var (focus, cam, _, end) = Focus(s, f => { f.EndManually = true; f.FocusTimer = 1; f.EndEventDelay = 0.5f; });
        focus.Focus();
        // Three seconds is well past the 1-second timer: the timer still swaps in the end blend,
        // but a held shot keeps its camera and the control.
        s.World.StepSeconds(3f);
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Equal(focus.BlendModeEnd, s.Brain.DefaultBlend);
        Assert.False(s.CanControl);

        focus.FocusEnd();
        Assert.False(cam.GameObject.ActiveSelf);
        // The camera goes off at once, while the end event waits 0.5 seconds: it is not out after
        // 0.3 and is out after 0.6.
        s.World.StepSeconds(0.3f);
        Assert.Equal(0, end.Count);
        s.World.StepSeconds(0.3f);
        Assert.Equal(1, end.Count);
        Assert.True(s.CanControl);
        Assert.False(focus.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_calls_within_the_delays_run_two_whole_sequences()
    {
        using var s = new StoryFixture();
        var (focus, _, start, end) = Focus(s, f => { f.StartDelay = 1; f.FocusTimer = 1; });
        focus.Focus();
        s.World.StepSeconds(0.5f);
        // The second call comes halfway through the first one's start delay. It neither restarts
        // nor cancels the first, so both events count 2.
        focus.Focus();
        s.World.StepSeconds(4f);
        Assert.Equal(2, start.Count);
        Assert.Equal(2, end.Count);
        Assert.True(s.CanControl);
    }
}
