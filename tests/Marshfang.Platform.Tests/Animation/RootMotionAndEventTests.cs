/*
 * Checks what an animator does with a clip besides posing bones: moving the object by the clip's
 * root motion and calling named methods at event times. Most tests build a controller with one
 * looping state, put it in an AnimFixture, step the world by whole frames of 1/60 s and compare
 * the totals. The first step enters the state at time 0 without advancing it, so n steps play n -
 * 1 frames. Some checks call the clip directly and need no world.
 */
using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Animation;

public class RootMotionAndEventTests
{
    /// <summary>A one-second loop that travels 1.5 m forward and turns 30 degrees.</summary>
    private static AnimatorController Walking(out AnimationClip walk)
    {
        walk = AnimFixture.Hold("walk", 0);
        walk.RootMotion = RootMotionTrack.Steady(1f, new Vector3(0, 0, 1.5f), 30f);
        var c = new AnimatorController("walker");
        c.AddLayer("Base").AddState("Walk", walk);
        return c;
    }

    /// <summary>
    /// Its OnAnimatorMove override is what takes the movement over from the animator. DeltaPosition
    /// covers one frame, so it has to be added up in each call.
    /// </summary>
    private sealed class MoveTaker : Component
    {
        public Vector3 Sum;
        public int Calls;
        protected internal override void OnAnimatorMove()
        {
            Calls++;
            Sum += GetComponent<Animator>()!.DeltaPosition;
        }
    }

    [Fact]
    public void Root_motion_over_a_loop_equals_the_clips_travel()
    {
        using var f = new AnimFixture(Walking(out _));
        var start = f.Root.Transform.Position;
        f.World.Step(); // entry frame holds at time 0
        // 60 frames of 1/60 s make exactly one pass through the one-second clip.
        f.World.Step(60);
        var moved = f.Root.Transform.Position - start;
        // The track says: 1.5 m along the heading the loop started with, and a 30 degree turn.
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(1.5f, moved.Z, 3);
        var fwd = f.Root.Transform.Forward;
        Assert.Equal(30f, MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void Root_motion_wraps_loops_without_losing_travel()
    {
        var clip = AnimFixture.Hold("walk", 0, 0.4f);
        // The vector is a speed: 2 units per second for 0.4 s gives 0.8 per loop. RootDelta takes
        // its times in loops, so 0.2 to 2.7 is 2.5 loops, or 2.0 units.
        clip.RootMotion = RootMotionTrack.Steady(0.4f, new Vector3(0, 0, 2f));
        // Several loops in one step and steps across the loop boundary.
        Assert.Equal(2f * 0.4f * 2.5f, clip.RootDelta(0.2f, 2.7f).Position.Z, 4);
        // Crosses the loop end at 1: 0.1 loop before it and 0.1 after give 0.2 * 0.8 = 0.16. A
        // plain difference of wrapped times would go backwards.
        Assert.Equal(2f * 0.4f * 0.2f, clip.RootDelta(0.9f, 1.1f).Position.Z, 4);
        var once = new AnimationClip("once", 1f, loop: false) { RootMotion = RootMotionTrack.Steady(1f, Vector3.UnitZ) };
        Assert.Equal(0.5f, once.RootDelta(0.5f, 3f).Position.Z, 4); // a one-shot stops at its end
    }

    [Fact]
    public void A_component_that_takes_root_motion_gets_the_notice_and_the_transform_stays()
    {
        using var f = new AnimFixture(Walking(out _));
        var taker = f.Root.AddComponent<MoveTaker>();
        // One entry frame and 60 playing frames; the notice comes on the entry frame too, hence 61
        // calls.
        f.World.Step(61);
        Assert.Equal(Vector3.Zero, f.Root.Transform.Position);
        Assert.Equal(61, taker.Calls);
        Assert.InRange(taker.Sum.Length(), 1.4f, 1.5f);
    }

    [Fact]
    public void Root_motion_switched_off_does_not_move_the_transform_but_still_reports_the_delta()
    {
        using var f = new AnimFixture(Walking(out _));
        f.Animator.ApplyRootMotion = false;
        f.World.Step(10);
        Assert.Equal(Vector3.Zero, f.Root.Transform.Position);
        // One frame at 1.5 units per second covers 0.025.
        Assert.True(f.Animator.DeltaPosition.Length() > 0.02f);
        Assert.Equal(f.Animator.DeltaPosition / (1f / 60f), f.Animator.Velocity);
    }

    /// <summary>
    /// Receives events by method name. The methods cover the shapes used here: no argument, text, a
    /// number, and one that throws.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void Step() => Heard.Add("Step@" + Engine.Time.FrameCount);
        public void EventTrigger(string name) => Heard.Add("Trigger:" + name);
        public void Hurt(float amount) => Heard.Add("Hurt:" + amount);
        public void Explode() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Events_fire_once_per_loop_at_their_times_with_their_arguments()
    {
        var clip = AnimFixture.Hold("walk", 0, 0.5f);
        clip.AddEvent(0.25f, "Step").AddEvent(0f, "EventTrigger", "Bite").AddEvent(0.4f, "Hurt", 2.5f);
        var c = new AnimatorController("events");
        c.AddLayer("Base").AddState("Walk", clip);
        using var f = new AnimFixture(c);
        var l = f.Root.AddComponent<Listener>();
        // The entry frame leaves 59 frames, so play ends at about 0.983 s. That takes in the
        // events at 0, 0.25 and 0.4 s of both loops but stops short of 1.0 s, where the time-0
        // event would fire a third time.
        f.World.Step(60); // one second: two loops
        Assert.Equal(2, l.Heard.Count(h => h.StartsWith("Step@")));
        Assert.Equal(2, l.Heard.Count(h => h == "Trigger:Bite"));
        Assert.Equal(2, l.Heard.Count(h => h == "Hurt:2.5"));
        // The step lands on the frame that crosses 0.25 s of each loop (frame counting starts at 1).
        Assert.Equal("Step@16", l.Heard.First(h => h.StartsWith("Step@")));
        Assert.Equal("Trigger:Bite", l.Heard[0]); // the time-0 event fires as the state begins
    }

    [Fact]
    public void Events_without_receiver_or_with_failing_receiver_are_logged_and_play_goes_on()
    {
        var clip = AnimFixture.Hold("walk", 0, 0.5f);
        clip.AddEvent(0.1f, "Missing").AddEvent(0.2f, "Explode").AddEvent(0.3f, "Step");
        var c = new AnimatorController("events");
        c.AddLayer("Base").AddState("Walk", clip);
        using var f = new AnimFixture(c);
        f.Engine.Log.EnableCategory(Animator.LogCategory);
        var l = f.Root.AddComponent<Listener>();
        f.World.Step(60);
        // Play passes this event at 0.1 s and again at 0.6 s, yet just one entry is expected: a
        // missing receiver is not reported on every loop.
        Assert.Single(f.Engine.Log.Entries, e => e.Text.Contains("'Missing'") && e.Text.Contains("no receiver"));
        Assert.Contains(f.Engine.Log.Entries, e => e.Text.Contains("Explode failed") && e.Text.Contains("boom"));
        // This event comes after the throwing one in each loop, so hearing it twice proves that
        // the exception stopped neither later events nor the next loop.
        Assert.Equal(2, l.Heard.Count(h => h.StartsWith("Step@")));
    }

    [Fact]
    public void Clip_refuses_events_outside_it_and_arguments_of_other_kinds()
    {
        var clip = new AnimationClip("c", 1f, true);
        // Event times are in seconds and must lie within the clip's length, here 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(1.5f, "Late"));
        Assert.Throws<ArgumentException>(() => clip.AddEvent(0.5f, "Odd", new object()));
        // A clip without length is refused when it is constructed.
        Assert.Throws<ArgumentException>(() => new AnimationClip("empty", 0f, true));
    }
}
