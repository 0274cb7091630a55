/*
 * Checks the animator's state machine, blending, layers and hooks by stepping a small world at 60
 * frames a second. Most controllers are built from clips that hold the single bone at a fixed yaw,
 * so the bone's angle tells which state is shown or how two are mixed. A test builds the
 * controller first, hands it to AnimFixture, then changes parameters or calls Play or a
 * cross-fade, steps, and reads the state, the yaw, the log or the recorded hook calls.
 */
using System.Numerics;
using Marshfang.Platform.Animation;

namespace Marshfang.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A is added first and is therefore the state the layer starts in. A holds 0 degrees and B
    /// holds 90, so the yaw also shows how far a blend has got. The parameters are declared up
    /// front because transitions refer to them by name.
    /// </summary>
    private static AnimatorController TwoStates(out AnimatorState a, out AnimatorState b, float lengthA = 1f)
    {
        var c = new AnimatorController("test").Float("Speed").Bool("Go").Trigger("Jump").Int("Mode");
        var layer = c.AddLayer("Base");
        a = layer.AddState("A", AnimFixture.Hold("a", 0, lengthA));
        b = layer.AddState("B", AnimFixture.Hold("b", 90));
        return c;
    }

    /// <summary>
    /// Numeric parameters start at 0, and each threshold is chosen so that 0 does not fire: 0 is
    /// not above 0.5, not below -0.5, not equal to 2 and not different from 0.
    /// </summary>
    public static TheoryData<string, string, float, string, object> ConditionCases => new()
    {
        // parameter, mode, threshold, setter, value that must fire
        { "Go", "If", 0f, "bool", true },
        { "Go", "IfNot", 0f, "bool", false },
        { "Speed", "Greater", 0.5f, "float", 0.6f },
        { "Speed", "Less", -0.5f, "float", -0.6f },
        { "Mode", "Equals", 2f, "int", 2 },
        { "Mode", "NotEqual", 0f, "int", 3 },
        { "Jump", "If", 0f, "trigger", true },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Transition_fires_only_when_its_condition_holds(string parameter, string mode, float threshold, string kind, object value)
    {
        var c = TwoStates(out var a, out var b);
        // Over(0) switches without a blend, so the bone must show B's full 90 degrees right after
        // the switch.
        a.AddTransition(b).When(parameter, Enum.Parse<ConditionMode>(mode), threshold).Over(0);
        using var f = new AnimFixture(c);
        // IfNot on a false bool holds from the start, so set the opposite first.
        if (mode == "IfNot") f.Animator.SetBool(parameter, true);
        f.World.Step(3);
        Assert.Equal("A", f.Current());
        // The value travels as object, so the kind decides both the cast and the setter; a trigger
        // takes no value.
        switch (kind)
        {
            case "bool": f.Animator.SetBool(parameter, (bool)value); break;
            case "float": f.Animator.SetFloat(parameter, (float)value); break;
            case "int": f.Animator.SetInteger(parameter, (int)value); break;
            default: f.Animator.SetTrigger(parameter); break;
        }
        f.World.Step(2);
        Assert.Equal("B", f.Current());
        Assert.Equal(90f, f.BoneYaw, 1);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var c = TwoStates(out var a, out var b);
        a.AddTransition(b).When("Jump").Over(0);
        // The same trigger leads back, so one that was not used up would send the animator to A
        // again within the five steps.
        b.AddTransition(a).When("Jump").Over(0);
        using var f = new AnimFixture(c);
        f.World.Step();
        f.Animator.SetTrigger("Jump");
        f.World.Step(5);
        Assert.Equal("B", f.Current()); // one trigger: one transition, not a ping-pong
        Assert.False(f.Animator.GetBool("Jump"));
        f.Animator.SetTrigger("Jump");
        f.World.Step();
        Assert.Equal("A", f.Current());
        // A trigger no transition tests stays set until reset.
        f.Animator.SetTrigger("Jump");
        // Set and reset without a step in between, so A's transition never gets to see it.
        f.Animator.ResetTrigger("Jump");
        f.World.Step(2);
        Assert.Equal("A", f.Current());
    }

    [Fact]
    public void Exit_time_waits_for_the_fraction_and_repeats_per_loop()
    {
        var c = TwoStates(out var a, out var b);
        // Both must hold: the clip passes half its length and Go is true at that moment.
        a.AddTransition(b).AtExitTime(0.5f).When("Go").Over(0);
        using var f = new AnimFixture(c);
        f.World.StepSeconds(0.6f);
        f.Animator.SetBool("Go", true); // too late for this loop's 0.5
        // This is 1.1 s in. Go has been true for half a second, but the next crossing comes at 1.5
        // s, so A still plays.
        f.World.StepSeconds(0.5f);
        Assert.Equal("A", f.Current());
        Assert.True(f.World.StepUntil(() => f.Current() == "B", 60));
        var time = f.Engine.Time.TimeSinceStart;
        Assert.InRange(time, 1.49, 1.54); // fired when the second loop crossed 0.5
    }

    [Fact]
    public void Exit_time_without_conditions_leaves_a_one_shot_state_at_its_end()
    {
        var c = TwoStates(out var a, out var b, lengthA: 0.5f);
        // Exit time is a fraction of the clip, so 1 on a half-second clip means 0.5 s.
        a.AddTransition(b).AtExitTime(1f).Over(0);
        using var f = new AnimFixture(c);
        Assert.True(f.World.StepUntil(() => f.Current() == "B", 120));
        Assert.InRange(f.Engine.Time.TimeSinceStart, 0.49, 0.54);
    }

    [Fact]
    public void Fixed_time_cross_fade_blends_linearly_over_its_seconds()
    {
        var c = TwoStates(out _, out _);
        using var f = new AnimFixture(c);
        f.World.Step(2);
        var hooks = new HookLog();
        f.Animator.AddStateHook("A", hooks);
        f.Animator.AddStateHook("B", hooks);
        f.Animator.CrossFadeInFixedTime("B", 0.5f);
        // The target counts as the current state from the call on, and the state being left is
        // reported as the previous one.
        Assert.Equal("B", f.Current());
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("A", f.Animator.GetPreviousAnimatorStateInfo(0).Name);
        f.World.StepSeconds(0.25f);
        // 0.25 s of 0.5 s gives weight 0.5, and half of 90 degrees is 45.
        Assert.Equal(0.5f, f.Animator.GetCurrentStateWeight(0), 2);
        Assert.Equal(45f, f.BoneYaw, 1);
        f.World.Step(9); // 24 frames of 30
        Assert.Equal(0.8f, f.Animator.GetCurrentStateWeight(0), 3);
        // Plain interpolation would give 0.8 * 90 = 72 degrees; the range leaves room for the way
        // rotations are mixed.
        Assert.InRange(f.BoneYaw, 70f, 80f);
        // Nine more frames make 33, past the 30 of the fade.
        f.World.StepSeconds(0.15f);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(90f, f.BoneYaw, 1);
        // Enter B at the fade's start, both updated during it, exit A at its end.
        Assert.Equal("enter:B", hooks.Calls[0]);
        Assert.Contains("update:A", hooks.Calls);
        // A is left once, when the fade is over, and gets no update after that. B stays, so it has
        // no exit.
        Assert.Equal(1, hooks.Calls.Count(x => x == "exit:A"));
        Assert.True(hooks.Calls.IndexOf("exit:A") > hooks.Calls.LastIndexOf("update:A"));
        Assert.DoesNotContain("exit:B", hooks.Calls);
    }

    [Fact]
    public void Cross_fade_to_the_state_already_faded_into_does_not_restart()
    {
        var c = TwoStates(out _, out _);
        using var f = new AnimFixture(c);
        f.World.Step();
        f.Animator.CrossFadeInFixedTime("B", 0.5f);
        f.World.StepSeconds(0.25f);
        // The second call comes halfway. The fade must still end 0.5 s after the first call, so
        // 0.51 s in total is enough; a restarted fade would have run only 0.26 s and still be in
        // transition.
        f.Animator.CrossFadeInFixedTime("B", 0.5f);
        f.World.StepSeconds(0.26f);
        Assert.False(f.Animator.IsInTransition(0));
    }

    [Fact]
    public void Hooks_run_enter_update_exit_in_order_on_an_instant_switch()
    {
        var c = TwoStates(out var a, out var b);
        // One log for both states, so the order of calls across them can be compared.
        var shared = new HookLog();
        a.AddHook(shared);
        b.AddHook(shared);
        using var f = new AnimFixture(c);
        f.World.Step(2);
        f.Animator.Play("B");
        f.World.Step();
        // The first step brings both enter and update, the second only an update. In the frame of
        // the switch A gets its exit but no further update.
        Assert.Equal(new[] { "enter:A", "update:A", "update:A", "exit:A", "enter:B", "update:B" }, shared.Calls);
    }

    [Fact]
    public void Damped_float_approaches_without_overshoot_and_zero_damp_sets_at_once()
    {
        var c = TwoStates(out _, out _);
        using var f = new AnimFixture(c);
        float dt = 1f / 60f, last = 0;
        var values = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // Each call moves the value part of the way to 1, with 0.1 s as damp time and one
            // frame as elapsed time.
            f.Animator.SetFloat("Speed", 1f, 0.1f, dt);
            float v = f.Animator.GetFloat("Speed");
            // Each value must lie between the one before and the target, which rules out both
            // falling back and overshooting.
            Assert.True(v >= last && v <= 1f, $"step {i}: {v} after {last}");
            values.Add(v);
            last = v;
        }
        // The sixth value, after 6/60 = 0.1 s.
        Assert.InRange(values[5], 0.4f, 0.8f);   // about one damp time in: well on its way
        // Sixty calls make one second, ten damp times.
        Assert.True(values[^1] > 0.999f);
        f.Animator.SetFloat("Speed", 0.2f, 0.1f, 0f); // no time passed: no change
        Assert.Equal(values[^1], f.Animator.GetFloat("Speed"));
        f.Animator.SetFloat("Speed", -3f, 0f, dt);
        Assert.Equal(-3f, f.Animator.GetFloat("Speed"));
    }

    /// <summary>
    /// Two layers whose first states, idle1 and walk, are where they start. The upper one has
    /// weight 0, which does not stop its states from being switched and read. The run clip lasts 2
    /// seconds, which the test of normalised times counts on.
    /// </summary>
    private static AnimatorController TwoLayers()
    {
        var c = new AnimatorController("paths");
        var base0 = c.AddLayer("Base");
        base0.AddState("idle1", AnimFixture.Hold("i", 0));
        base0.AddState("run", AnimFixture.Hold("r", 30, 2f));
        var upper = c.AddLayer("BaseLayer");
        upper.DefaultWeight = 0;
        upper.AddState("walk", AnimFixture.Hold("w", 0));
        upper.AddState("BiteForward", AnimFixture.Hold("b", 0));
        return c;
    }

    /// <summary>
    /// Layer -1 leaves the layer open, so a bare name is looked up across the layers, while a path
    /// such as "Base.run" fixes it. A failed lookup leaves each layer in its current state.
    /// </summary>
    [Theory]
    [InlineData("run", -1, 0, "run")]
    [InlineData("Base.run", -1, 0, "run")]
    [InlineData("Base.run", 0, 0, "run")]
    [InlineData("BiteForward", -1, 1, "BiteForward")]
    [InlineData("BaseLayer.BiteForward", -1, 1, "BiteForward")]
    [InlineData("BaseLayer.BiteForward", 0, 0, "idle1")] // the path names another layer than the one given
    [InlineData("Base.BiteForward", -1, 1, "walk")]      // no such state on that layer
    [InlineData("nothing", -1, 0, "idle1")]
    public void Play_finds_states_by_name_and_full_path(string name, int layer, int checkLayer, string expected)
    {
        using var f = new AnimFixture(TwoLayers());
        f.World.Step();
        f.Animator.Play(name, layer);
        f.World.Step();
        Assert.Equal(expected, f.Current(checkLayer));
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(checkLayer).IsName(expected));
        // Both names are starting states, so expecting one means that nothing was found, and that
        // must be logged.
        if (expected is "idle1" or "walk") Assert.Contains(f.Engine.Log.Entries, e => e.Text.Contains("could not be found"));
    }

    [Fact]
    public void Play_at_a_normalised_time_starts_there_and_play_again_without_time_goes_on()
    {
        using var f = new AnimFixture(TwoLayers());
        f.World.Step();
        f.Animator.Play("Base.run", 0, 0.25f);
        f.World.Step();
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Base.run"));
        // The first step after Play shows the requested time itself; the clip only advances from
        // the next frame on.
        Assert.Equal(0.25f, info.NormalizedTime, 4);
        f.World.Step(30);
        f.Animator.Play("run");
        f.World.Step();
        // Play without a time on the running state does not restart it. 30 + 1 frames are 31/60 s,
        // divided by the 2 s clip and added to 0.25: about 0.508.
        Assert.Equal(0.25f + 31f / 60f / 2f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // An explicit time of 0 does restart the same state.
        f.Animator.Play("run", 0, 0f);
        f.World.Step();
        Assert.Equal(0f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Disabled_animator_and_missing_controller_leave_the_pose_alone()
    {
        var c = TwoStates(out _, out _);
        using var f = new AnimFixture(c);
        f.Animator.Play("B");
        f.World.Step();
        Assert.Equal(90f, f.BoneYaw, 1);
        f.Animator.Enabled = false;
        f.Bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f); // physics moves the bone
        var held = f.Bone.LocalRotation;
        // Ten frames in which a running animator would have written B's pose over the bone.
        f.World.Step(10);
        Assert.Equal(held, f.Bone.LocalRotation);
        f.Animator.Enabled = true;
        // Enabled again but without a controller, the animator still writes no pose and reports no
        // root motion.
        f.Animator.Controller = null;
        f.World.Step(5);
        Assert.Equal(held, f.Bone.LocalRotation);
        Assert.Equal(Vector3.Zero, f.Animator.DeltaPosition);
        // A new controller starts from its defaults.
        f.Animator.Controller = TwoStates(out _, out _);
        // The state of the former controller is not carried over: B was playing, and the new
        // controller also has a B, yet A is current.
        f.World.Step();
        Assert.Equal("A", f.Current());
        Assert.Equal(0f, f.BoneYaw, 1);
    }

    [Fact]
    public void One_dimensional_blend_weights_neighbouring_motions()
    {
        var c = new AnimatorController("blend").Float("Walk");
        // Each motion has a position on the Walk axis, and a value between two positions mixes
        // just those two: 0.5 gives half of 60, and 1.5 lies halfway between 60 and 90, at 75.
        var tree = new BlendTree1D("move", "Walk").Add(0, AnimFixture.Hold("idle", 0)).Add(1, AnimFixture.Hold("walk", 60)).Add(2, AnimFixture.Hold("run", 90));
        c.AddLayer("Base").AddState("Move", tree);
        using var f = new AnimFixture(c);
        // The last pair lies beyond the final position 2, where the last motion is held at full
        // weight.
        foreach (var (walk, yaw) in new[] { (0f, 0f), (0.5f, 30f), (1f, 60f), (1.5f, 75f), (5f, 90f) })
        {
            f.Animator.SetFloat("Walk", walk);
            f.World.Step();
            Assert.Equal(yaw, f.BoneYaw, 0.5f);
        }
    }

    [Fact]
    public void Two_dimensional_blend_gives_a_child_on_the_point_everything_and_mixes_between()
    {
        var c = new AnimatorController("blend2").Float("X").Float("Y");
        var tree = new BlendTree2D("move", "X", "Y")
            .Add(-1, 0, AnimFixture.Hold("left", -60)).Add(1, 0, AnimFixture.Hold("right", 60)).Add(0, 1, AnimFixture.Hold("fwd", 0));
        c.AddLayer("Base").AddState("Move", tree);
        using var f = new AnimFixture(c);
        // On a child's own point that child alone counts. At (0, 0) left and right pull equally,
        // so -60 and 60 cancel out.
        foreach (var (x, y, yaw) in new[] { (1f, 0f, 60f), (-1f, 0f, -60f), (0f, 1f, 0f), (0f, 0f, 0f) })
        {
            f.Animator.SetFloat("X", x);
            f.Animator.SetFloat("Y", y);
            f.World.Step();
            Assert.Equal(yaw, f.BoneYaw, 0.5f);
        }
        f.Animator.SetFloat("X", 0.5f);
        f.Animator.SetFloat("Y", 0f);
        f.World.Step();
        // Halfway towards the right child the yaw must lean to the right, but the exact weights
        // are left open.
        Assert.InRange(f.BoneYaw, 30f, 60f);
    }

    [Fact]
    public void Masked_layer_overrides_only_its_bones_by_its_weight()
    {
        var c = new AnimatorController("layers");
        c.AddLayer("Base").AddState("Idle", AnimFixture.Hold("i", 0));
        var top = c.AddLayer("Top");
        top.Mask = new HashSet<string> { "Bone" };
        var clip = AnimFixture.Hold("t", 80);
        // The clip also turns a bone outside the mask, which has to be ignored.
        clip.Track("Other").Euler(0, 0, 40, 0);
        top.AddState("Wave", clip);
        using var f = new AnimFixture(c);
        var other = f.World.Create("Other", f.Root.Transform).Transform;
        // "Other" was created after the controller was assigned. Rebind makes the animator look up
        // its bones again, so the last check tests the mask and not a bone the animator never
        // found.
        f.Animator.Rebind();
        f.Animator.SetLayerWeight(1, 0.5f);
        f.World.Step();
        // Half of the top layer's 80 degrees over the base layer's 0 gives 40.
        Assert.Equal(40f, f.BoneYaw, 0.5f);
        Assert.Equal(Quaternion.Identity, other.LocalRotation); // not in the mask
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_do_nothing()
    {
        var c = TwoStates(out _, out _);
        using var f = new AnimFixture(c);
        for (int i = 0; i < 3; i++) f.Animator.SetFloat("Nope", 1);
        Assert.Equal(0f, f.Animator.GetFloat("Nope"));
        // Three writes and one read of the unknown name leave a single line in the log.
        Assert.Single(f.Engine.Log.Entries, e => e.Text.Contains("'Nope' does not exist"));
    }

    [Fact]
    public void Conditions_on_unknown_or_mismatched_parameters_are_refused_with_their_names()
    {
        var c = TwoStates(out var a, out var b);
        a.AddTransition(b).When("Speed"); // If on a float
        using var f = new AnimFixture(c);
        // The faulty condition is accepted while the controller is built and assigned; the error
        // only comes with the first use of a parameter.
        var ex = Record.Exception(() => f.Animator.SetFloat("Speed", 1));
        Assert.Contains("Speed", ex!.Message);
        // The message names the transition by its source state and the full path of its target, so
        // the mistake can be found in a large controller.
        Assert.Contains("A -> Base.B", ex.Message);
    }
}

public class StateBehaviourTests
{
    /// <summary>
    /// Sets Go while its state is active, so the parameter shows from outside whether the hook ran,
    /// and Calls shows how often.
    /// </summary>
    private sealed class SetFlag : AnimatorStateBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo s, int layer) { Calls.Add("enter"); animator.SetBool("Go", true); }
        public override void OnStateExit(Animator animator, AnimatorStateInfo s, int layer) { Calls.Add("exit"); animator.SetBool("Go", false); }
    }

    [Fact]
    public void Component_hooks_attach_to_their_state_while_enabled()
    {
        var c = new AnimatorController("b").Bool("Go");
        var layer = c.AddLayer("Base");
        layer.AddState("A", AnimFixture.Hold("a", 0));
        layer.AddState("B", AnimFixture.Hold("b", 0));
        using var f = new AnimFixture(c);
        var hook = f.Root.AddComponent<SetFlag>();
        hook.state = "Base.B";
        // AddComponent enabled the hook before its state was named. Switching it off and on
        // attaches it again, this time to Base.B.
        hook.Enabled = false;
        hook.Enabled = true; // attach with the state now set
        f.World.Step();
        f.Animator.Play("B");
        // No step lies between Play and this check: the switch and its hooks run inside the call.
        Assert.True(f.Animator.GetBool("Go"));
        f.Animator.Play("A");
        Assert.False(f.Animator.GetBool("Go"));
        // A disabled hook is detached, so entering B once more adds no third call.
        hook.Enabled = false;
        f.Animator.Play("B");
        f.World.Step();
        Assert.Equal(new[] { "enter", "exit" }, hook.Calls);
    }
}
