using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.UI;
using Marshfang.Game.Tests.Wildlife;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class EventTriggerTests
{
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
        trigger.AddOnEnterConditionalEvent(extra);
        var body = f.Body("Croc", "Player");
        f.World.Step();

        f.MoveTo(body, Vector3.Zero);
        f.MoveTo(body, new Vector3(10, 0, 0));
        f.MoveTo(body, Vector3.Zero);
        Assert.Equal(new[] { "A", "C", "A", "C" }, log.Calls);

        f.MoveTo(body, new Vector3(10, 0, 0));
        trigger.RemoveOnEnterConditionalEvent();
        f.MoveTo(body, Vector3.Zero);
        f.MoveTo(body, new Vector3(10, 0, 0));
        trigger.AddOnEnterConditionalEvent(extra);
        GameObject.DestroyImmediate(extra.GameObject);
        f.MoveTo(body, Vector3.Zero);
        Assert.Equal(new[] { "A", "C", "A", "C", "A", "A" }, log.Calls);
    }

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
        button.onClick.AddListener(() => log.Calls.Add("stale"));

        assign.AssignEvents();
        Assert.Same(button, assign.Button); // the HUD's action button by default
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(1, button.onClick.RuntimeCount); // an earlier run-time listener is gone

        button.Press();
        button.Press();
        Assert.Equal(new[] { "B", "C" }, log.Calls);
        Assert.Equal(new[] { "A", "A" }, wired.Calls);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(0, button.onClick.RuntimeCount);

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
        bool labelShownAtRaise = true;
        delay.Events.AddListener(() => { log.Calls.Add("raised"); labelShownAtRaise = label.GameObject.ActiveSelf; });
        f.World.Step();

        delay.TriggerEvent(1.2f);
        var shown = new List<string> { label.text };
        for (int i = 0; i < 6 && log.Calls.Count == 0; i++) { f.World.Step(); if (log.Calls.Count == 0) shown.Add(label.text); }
        Assert.Equal(new[] { "1", "1", "0" }, shown); // 0.9, 0.6, 0.3 in "F0"
        Assert.Equal(new[] { "raised" }, log.Calls);
        Assert.False(labelShownAtRaise);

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
        f.World.Engine.Time.TimeScale = 0f;
        f.World.Step(20);
        Assert.Empty(log.Calls);
        f.World.Engine.Time.TimeScale = 1f;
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

        f.MoveTo(body, new Vector3(0.5f, 0, 0));
        Assert.Same(raft.Transform, body.Transform.Parent);
        f.MoveTo(body, new Vector3(20, 0, 0.9f));
        Assert.Null(body.Transform.Parent);
        Assert.Equal(new Vector3(20, 0, 0.9f), body.Transform.Position, new Vec3Near(1e-4f));
        // Facing from the post towards the body: +Z.
        Assert.Equal(Vector3.UnitZ, watcher.Transform.Forward, new Vec3Near(1e-3f));
    }
}
