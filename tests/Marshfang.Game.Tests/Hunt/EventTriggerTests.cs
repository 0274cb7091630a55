/*
 * Exercises the components that turn trigger contacts, button presses, timers, animator states and
 * object lifecycle into level events. Most tests wire those events to a CallLog, step a headless
 * world and compare the recorded letters, so both the order and the number of calls matter. Bodies
 * from HuntFixture start far from the zones and are moved in and out, with frames run after each
 * move so that the contact is noticed. Components are set up before the first step or trigger,
 * because some read their fields when they are enabled or started. Two smaller classes cover a
 * counter and a switch that works by object path.
 */
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Game.Hunt;
using Marshfang.Game.Tests.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class EventTriggerTests
{
    /// <summary>
    /// The event is raised per matching entry, not per body: one body tagged Player against two
    /// Player entries gives two calls. An empty list matches nothing.
    /// </summary>
    [Theory]
    [InlineData("Player", new[] { "Player" }, 1)]
    [InlineData("Player", new[] { "Player", "Player" }, 2)]
    [InlineData("Animal", new[] { "Player" }, 0)]
    [InlineData("Player", new string[0], 0)]
    public void TriggerEventsFiresOncePerMatchingTagEntryOnEnterAndExit(string bodyTag, string[] tags, int expected)
    {
        using var f = new HuntFixture();
        var zone = f.Zone("Zone", Vector3.Zero);
        var log = zone.AddComponent<CallLog>();
        var trigger = zone.AddComponent<TriggerEvents>();
        trigger.TriggerTags = tags.ToList();
        trigger.OnTriggerEnterEvent = log.Event("A");
        trigger.OnTriggerExitEvent = log.Event("B");
        var body = f.Body("Body", bodyTag);
        f.World.Step();
        f.MoveTo(body, Vector3.Zero);
        Assert.Equal(expected, log.Calls.Count(c => c == "A"));
        // Ten metres is well outside the 2 m box, so this move produces the exit. The exit is
        // expected to match the same tag entries as the enter did.
        f.MoveTo(body, new Vector3(10, 0, 0));
        Assert.Equal(expected, log.Calls.Count(c => c == "B"));
    }

    [Fact]
    public void AttachedConditionalEventsFollowTheTriggersOwnUntilRemovedOrDestroyed()
    {
        using var f = new HuntFixture();
        var zone = f.Zone("Zone", Vector3.Zero);
        var log = zone.AddComponent<CallLog>();
        var trigger = zone.AddComponent<TriggerEvents>();
        trigger.OnTriggerEnterEvent = log.Event("A");
        var extra = f.World.Create("Extra").AddComponent<ConditionalTriggerEvents>();
        extra.OnTriggerEvent = log.Event("C");
        // The extra event is attached to entering only, so the exit between the two visits adds
        // nothing to the log.
        trigger.AddOnEnterConditionalEvent(extra);
        var body = f.Body("Croc", "Player");
        f.World.Step();

        f.MoveTo(body, Vector3.Zero);
        f.MoveTo(body, new Vector3(10, 0, 0));
        f.MoveTo(body, Vector3.Zero);
        Assert.Equal(new[] { "A", "C", "A", "C" }, log.Calls);

        // The body has to leave first: a new enter is reported only after an exit. With the extra
        // detached, the next visit logs A alone.
        f.MoveTo(body, new Vector3(10, 0, 0));
        trigger.RemoveOnEnterConditionalEvent();
        f.MoveTo(body, Vector3.Zero);
        f.MoveTo(body, new Vector3(10, 0, 0));
        trigger.AddOnEnterConditionalEvent(extra);
        // The extra is attached again and then destroyed while still attached. The last visit must
        // neither fail nor call it, which accounts for the second lone A at the end of the
        // expected list.
        GameObject.DestroyImmediate(extra.GameObject);
        f.MoveTo(body, Vector3.Zero);
        Assert.Equal(new[] { "A", "C", "A", "C", "A", "A" }, log.Calls);
    }

    /// <summary>
    /// Builds Canvas/HUD/ActionButton and leaves the button inactive, as it is before anything is
    /// assigned to it. The returned log counts the presses that reach the listener wired in the
    /// scene, separately from those assigned at run time.
    /// </summary>
    private static (Button Button, CallLog Wired) ActionButton(HuntFixture f)
    {
        var canvas = f.World.Create("Canvas");
        var hud = f.World.Create("HUD", canvas.Transform);
        var o = f.World.Create("ActionButton", hud.Transform);
        var button = o.AddComponent<Button>();
        var wired = o.AddComponent<CallLog>();
        // A listener wired in the scene: it must survive every assignment.
        button.onClick.Add(new LevelEventCall(wired, typeof(CallLog).GetMethod("A")!, null));
        o.SetActive(false);
        return (button, wired);
    }

    [Fact]
    public void TheActionButtonFiresOncePerAssignmentAndKeepsItsWiredListener()
    {
        using var f = new HuntFixture();
        var (button, wired) = ActionButton(f);
        var prey = f.World.Create("Prey");
        var log = prey.AddComponent<CallLog>();
        var assign = prey.AddComponent<ButtonEventsAssign>();
        assign.OnButtonClick = log.Event("B");
        var extra = prey.AddComponent<ConditionalTriggerEvents>();
        extra.OnTriggerEvent = log.Event("C");
        assign.AddConditionalEvent(extra);
        // This run-time listener stands for one left by an earlier assignment. AssignEvents must
        // drop it, so "stale" may not turn up in the log.
        button.onClick.AddListener(() => log.Calls.Add("stale"));

        // No button was given to the component, so the call has to find the HUD's one itself,
        // although that object is inactive at this moment.
        assign.AssignEvents();
        Assert.Same(button, assign.Button); // the HUD's action button by default
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(1, button.onClick.RuntimeCount); // an earlier run-time listener is gone

        // The first press raises B and then C, removes the run-time listener and hides the button.
        // The second press therefore reaches just the wired listener, which ends with two calls
        // against one for the assigned events.
        button.Press();
        button.Press();
        Assert.Equal(new[] { "B", "C" }, log.Calls);
        Assert.Equal(new[] { "A", "A" }, wired.Calls);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(0, button.onClick.RuntimeCount);

        // Assigning twice before a press replaces the listener instead of stacking it, so a single
        // press adds one B and one C.
        assign.AssignEvents();
        assign.AssignEvents();
        button.Press();
        Assert.Equal(new[] { "B", "C", "B", "C" }, log.Calls);
    }

    [Fact]
    public void LeavingTheVolumeHidesTheAssignedButtonEvenIfNeverPressed()
    {
        using var f = new HuntFixture();
        var (button, _) = ActionButton(f);
        var zone = f.Zone("BiteZone", Vector3.Zero);
        var trigger = zone.AddComponent<TriggerEvents>();
        var assign = zone.AddComponent<ButtonEventsAssign>();
        // Only the enter event is wired here. Nothing in the test connects the exit to the button,
        // so ButtonEventsAssign has to notice the body leaving its own zone.
        trigger.OnTriggerEnterEvent.AddListener(assign.AssignEvents);
        var body = f.Body("Croc", "Player");
        f.World.Step();
        f.MoveTo(body, Vector3.Zero);
        Assert.True(button.GameObject.ActiveSelf);
        f.MoveTo(body, new Vector3(10, 0, 0));
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void DelayWithALabelCountsDownFrameByFrameAndHidesItBeforeRaising()
    {
        using var f = new HuntFixture(frameTime: 0.3f);
        var o = f.World.Create("Delay");
        var log = o.AddComponent<CallLog>();
        var label = f.World.Create("Label").AddComponent<Text>();
        var delay = o.AddComponent<DelayTriggerEvent>();
        delay.TimerText = label;
        // Starts as true so that the final check passes only if the listener ran and found the
        // label already hidden.
        bool labelShownAtRaise = true;
        delay.Events.AddListener(() => { log.Calls.Add("raised"); labelShownAtRaise = label.GameObject.ActiveSelf; });
        f.World.Step();

        delay.TriggerEvent(1.2f);
        // The text is read straight after the call, before any frame: the first 0.3 s is already
        // taken off, so 1.2 shows as 0.9, rounded to "1".
        var shown = new List<string> { label.text };
        // The loop records the label after each frame until the event is raised, and gives up
        // after six frames so that a timer that never ends fails the test instead of hanging it.
        for (int i = 0; i < 6 && log.Calls.Count == 0; i++) { f.World.Step(); if (log.Calls.Count == 0) shown.Add(label.text); }
        Assert.Equal(new[] { "1", "1", "0" }, shown); // 0.9, 0.6, 0.3 in "F0"
        Assert.Equal(new[] { "raised" }, log.Calls);
        Assert.False(labelShownAtRaise);

        // A delay of zero needs no frame: the second entry must be in the log before any further
        // step.
        delay.TriggerEvent(0f);
        Assert.Equal(2, log.Calls.Count); // at once, inside the call
    }

    [Fact]
    public void DelayWithoutALabelWaitsGameTimeAndStopsWhilePaused()
    {
        using var f = new HuntFixture(frameTime: 0.1f);
        var o = f.World.Create("Delay");
        var log = o.AddComponent<CallLog>();
        var delay = o.AddComponent<DelayTriggerEvent>();
        delay.Events = log.Event("A");
        f.World.Step();
        delay.TriggerEvent(0.5f);
        // With the time scale at zero, twenty frames would cover 2 s of real time, four times the
        // delay, yet the wait must not advance.
        f.World.Engine.Time.TimeScale = 0f;
        f.World.Step(20);
        Assert.Empty(log.Calls);
        f.World.Engine.Time.TimeScale = 1f;
        // The delay of 0.5 s takes five frames of 0.1 s; the sixth leaves room for the frame in
        // which the event is raised.
        f.World.Step(6);
        Assert.Equal(new[] { "A" }, log.Calls);
    }

    [Fact]
    public void AnimationEventTablesRaiseOnlyTheFirstExactMatch()
    {
        using var f = new HuntFixture();
        var o = f.World.Create("Croc");
        var log = o.AddComponent<CallLog>();
        var table = o.AddComponent<AnimationEventTriggers>();
        // Both entries carry the same name, so B in the log would mean that the search went on
        // after the first match. The later calls show that case matters and that an unknown name
        // is ignored.
        table.AnimationCallBacks.Add(new AnimationEvents { EventCallBack = "Bite", OnEventCallBack = log.Event("A") });
        table.AnimationCallBacks.Add(new AnimationEvents { EventCallBack = "Bite", OnEventCallBack = log.Event("B") });
        table.EventTrigger("Bite");
        table.EventTrigger("bite");
        table.EventTrigger("Roar");
        Assert.Equal(new[] { "A" }, log.Calls);
    }

    [Fact]
    public void MakeChildCarriesTheEnteringObjectAndLookAtTurnsTheLookers()
    {
        using var f = new HuntFixture();
        var raft = f.Zone("Raft", Vector3.Zero);
        raft.AddComponent<MakeChildEvent>();
        var post = f.Zone("Post", new Vector3(20, 0, 0));
        var look = post.AddComponent<LookAtTrigger>();
        var watcher = f.World.Create("Watcher");
        look.Looker.Add(watcher.Transform);
        var body = f.Body("Croc", "Player");
        f.World.Step();

        // Half a metre from the centre is inside the raft's box, which reaches 1 m each way, so
        // entering makes the body a child of the raft.
        f.MoveTo(body, new Vector3(0.5f, 0, 0));
        Assert.Same(raft.Transform, body.Transform.Parent);
        // This point is off the raft but still inside the post's box, since 0.9 is less than 1.
        // One move thus tests both the release from the raft, which must keep the world position,
        // and the turning of the watcher.
        f.MoveTo(body, new Vector3(20, 0, 0.9f));
        Assert.Null(body.Transform.Parent);
        Assert.Equal(new Vector3(20, 0, 0.9f), body.Transform.Position, new Vec3Near(1e-4f));
        // Facing from the post towards the body: +Z.
        Assert.Equal(Vector3.UnitZ, watcher.Transform.Forward, new Vec3Near(1e-3f));
    }

    [Fact]
    public void LifecycleEventsAndTheEnableDelayFireEachTime()
    {
        using var f = new HuntFixture(frameTime: 0.1f);
        var o = f.World.Create("Gate");
        // The object is switched off before the components are added, so awake and enable wait
        // until the events below are assigned.
        o.SetActive(false);
        var log = o.AddComponent<CallLog>();
        var life = o.AddComponent<EventTriggers>();
        life.OnAwakeEvent = log.Event("A");
        life.OnEnableEvent = log.Event("B");
        life.OnStartEvent = log.Event("C");
        life.OnDisableEvents.AddListener(() => log.Calls.Add("off"));
        var delayed = o.AddComponent<EventTriggersDelay>();
        delayed.EnableDelay = 0.5f;
        delayed.OnEnableEvent.AddListener(() => log.Calls.Add("late"));
        o.SetActive(true);
        // Seven frames of 0.1 s are enough for the 0.5 s delay to run out, so "late" comes after
        // the awake, enable and start events.
        f.World.Step(7);
        o.SetActive(false);
        o.SetActive(true);
        // Two frames are only 0.2 s of the restarted 0.5 s delay. The second activation logs B
        // again but neither A nor C, because awake and start run once in an object's life.
        f.World.Step(2);
        o.SetActive(false); // the second delay is cut short with its object
        f.World.Step(10);
        Assert.Equal(new[] { "A", "B", "C", "late", "off", "B", "off" }, log.Calls);
    }

    [Fact]
    public void TheInvokerClicksAButtonEvenWhenItIsHidden()
    {
        using var f = new HuntFixture();
        var o = f.World.Create("Hidden");
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        o.SetActive(false);
        var invoker = f.World.Create("Invoker").AddComponent<ButtonInvoker>();
        invoker.Button = button;
        // The button's object is inactive here, so the click must be raised directly and not
        // depend on the button being visible.
        invoker.OnClickInvokeButtton();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StateHooksSetTheirAnimatorBoolOnEnterUpdateAndExit()
    {
        using var f = new HuntFixture();
        var o = f.World.Create("Croc");
        var animator = o.AddComponent<Animator>();
        var controller = new AnimatorController("Hooks").Bool("StickToGround").Bool("Busy");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
        layer.AddState("Grab", new AnimationClip("Grab", 1f, true));
        animator.Controller = controller;
        // No parameter name is set on this hook; the checks below read StickToGround, so they also
        // pin down its default name.
        var set = o.AddComponent<m_AnimatorSetBool>();
        set.state = "Grab";
        set.BoolEnterValue = true;
        set.BoolUpdate = true;
        var exit = o.AddComponent<m_AnimatorExitBool>();
        exit.state = "Grab";
        exit.BoolString = "Busy";
        // Hooks attach when enabled, as a loaded scene enables them with their fields already set.
        foreach (var hook in new Component[] { set, exit }) { hook.Enabled = false; hook.Enabled = true; }
        f.World.Step();
        // Busy is set by hand because the exit hook acts only on leaving Grab. It must still be
        // true while Grab plays and false once Idle has taken over.
        animator.SetBool("Busy", true);
        animator.Play("Grab");
        f.World.Step(2);
        Assert.True(animator.GetBool("StickToGround"));
        Assert.True(animator.GetBool("Busy"));
        animator.Play("Idle");
        f.World.Step(2);
        Assert.False(animator.GetBool("StickToGround"));
        Assert.False(animator.GetBool("Busy"));
    }
}

[Collection("Game")]
public class EventCounterTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(5, 4, 0)]
    [InlineData(5, 5, 1)]
    [InlineData(5, 9, 1)] // counts past the target raise nothing more
    public void RaisesOnceWhenTheCountReachesItsTarget(int target, int adds, int raised)
    {
        using var f = new HuntFixture();
        var o = f.World.Create("Counter");
        var log = o.AddComponent<CallLog>();
        var counter = o.AddComponent<EventCounter>();
        counter.Target = target;
        counter.OnReached = log.Event("A");
        f.World.Step();
        for (int i = 0; i < adds; i++) counter.Add();
        Assert.Equal(raised, log.Calls.Count);
        // After the reset a full target's worth of adds must raise the event once more. In the row
        // with nine adds this works only if the count really went back to zero.
        counter.ResetCount();
        for (int i = 0; i < target; i++) counter.Add();
        Assert.Equal(raised + 1, log.Calls.Count);
    }
}

[Collection("Game")]
public class PathSwitchTests
{
    [Fact]
    public void SwitchesEveryNamedObjectAndSkipsPathsThatNameNothing()
    {
        using var f = new HuntFixture();
        var herd = f.World.Create("Wildlife");
        var ford = f.World.Create("Ford");
        ford.Transform.SetParent(herd.Transform, false);
        var lone = f.World.Create("Lone");
        var sw = f.World.Create("Switch").AddComponent<PathSwitch>();
        // The first path names a child through its parent, the second names nothing and the third
        // is a root object. The missing one sits in the middle to prove that the paths after it
        // are still handled.
        sw.Paths = new() { "Wildlife/Ford", "Nowhere/At/All", "Lone" };
        f.World.Step();
        sw.Hide();
        Assert.False(ford.ActiveSelf);
        Assert.False(lone.ActiveSelf);
        // Hiding Wildlife/Ford affects the object at the end of the path and leaves its parent
        // active.
        Assert.True(herd.ActiveSelf);
        sw.Show();
        Assert.True(ford.ActiveSelf && lone.ActiveSelf);
        // A path that finds nothing is reported in the engine's log and does not throw.
        Assert.Contains(f.World.Engine.Log.Entries, e => e.Text.Contains("No object at 'Nowhere/At/All'"));
    }
}
