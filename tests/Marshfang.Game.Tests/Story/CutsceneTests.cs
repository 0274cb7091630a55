/*
 * Covers cutscenes from play to end: what they take from the game and give back, how they are
 * skipped, which objects their tracks are bound to, and two pieces that timelines drive, the model
 * handler and the rival's steering clip. Stage builds the manager and its skip button, and its
 * Cutscene method builds a playable scene whose controller starts the director. An activation
 * track switches on the events object, whose end event the tests count. Time passes only when the
 * world is stepped, so checks placed straight after a call show what that call does at once.
 */
using System.Numerics;
using Marshfang.Game.Setup;
using Marshfang.Game.Story;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Timeline;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Story;

[Collection("Game")]
public class CutsceneTests
{
    /// <summary>The story rig plus a timeline manager with a skip button.</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Owned by the stage, which disposes it; the tests reach the world, the player and the
        /// camera brain through it.
        /// </summary>
        public readonly StoryFixture S;
        public readonly TimelineManager Manager;
        public readonly Button Skip;

        public Stage()
        {
            S = new StoryFixture();
            Skip = S.Create("skipButton").AddComponent<Button>();
            var holder = S.Create("TimelineManager");
            // The holder stays inactive while the fields are set, so the manager first becomes
            // active with its skip button and default update method in place.
            holder.SetActive(false);
            Manager = holder.AddComponent<TimelineManager>();
            Manager.InitFromGameManager = false;
            Manager.SkipButton = Skip;
            Manager.DefaultUpdateMethod = CameraUpdateMethod.LateUpdate;
            holder.SetActive(true);
            S.World.Step();
        }

        /// <summary>A cutscene as the level builds one: controller, director (off until played), the events object an activation track shows.</summary>
        public (TimelineController Controller, PlayableDirector Director, TimelineEvents Events, Counter End) Cutscene(string name, double length, bool skippable = true)
        {
            var root = S.Create(name);
            var controller = root.AddComponent<TimelineController>();
            var dirObject = S.Create("Director", root.Transform);
            // The director's object is left inactive here, as playing the controller is what
            // brings it to life.
            dirObject.SetActive(false);
            var director = dirObject.AddComponent<PlayableDirector>();
            var events = S.Create("Events", root.Transform);
            // The events object starts hidden, and the activation clip below, which spans the
            // whole length, shows it while the timeline runs.
            events.SetActive(false);
            var ev = events.AddComponent<TimelineEvents>();
            ev.SkipAble = skippable;
            var end = new Counter();
            ev.OnTimelineEnd = end.Event();
            var tl = new TimelineAsset { Duration = length };
            tl.Tracks.Add(new TimelineTrack { Type = "Activation", Name = "Events", Clips = { new TimelineClip { Start = 0, Duration = length } } });
            // The Player, Camera and Prop tracks get no binding here. The binding test depends on
            // this to tell what the controller fills in from what was set beforehand.
            tl.Tracks.Add(new TimelineTrack { Type = "Animation", Name = "Player" });
            tl.Tracks.Add(new TimelineTrack { Type = "Camera", Name = "Camera" });
            tl.Tracks.Add(new TimelineTrack { Type = "Transform", Name = "Prop" });
            director.Timeline = tl;
            // The binding is looked up by track name, so this string must match the name of the
            // activation track.
            director.SetGenericBinding("Events", events);
            controller.playableDirector = director;
            return (controller, director, ev, end);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_cutscene_takes_control_animation_look_at_and_camera_timing_and_a_skip_at_3_of_12_seconds_ends_it_a_tenth_later()
    {
        using var st = new Stage();
        var (controller, director, _, end) = st.Cutscene("Herd", 12);
        var animator = st.S.F.Player.GetComponent<Animator>()!;
        // Kept for comparison after the scene, as the animator's controller is null while the
        // scene plays and the same instance must come back.
        var saved = animator.Controller;
        var look = st.S.F.Player.GetComponent<LookAtIK>()!;

        controller.Play();
        Assert.True(st.Manager.IsTimelinePlaying);
        Assert.False(st.S.CanControl);
        Assert.Null(animator.Controller);
        Assert.False(look.Enabled);
        Assert.Equal(CameraUpdateMethod.SmartUpdate, st.S.Brain.UpdateMethod);
        Assert.True(st.Skip.GameObject.ActiveSelf);

        st.S.World.StepSeconds(3f);
        st.Skip.Press();
        // A skip jumps to a tenth of a second before the end and lets the timeline finish by
        // itself. The cast matters: 0.1f as a double is about 0.1000000015, so 12 - 0.1 would
        // differ in the ninth decimal place.
        Assert.Equal(12.0 - (double)0.1f, director.time, 9);
        Assert.Equal(0, end.Count);
        // Only 0.08 of the last 0.1 seconds has gone by, so the end event is still due; the two
        // steps further down carry it over.
        st.S.World.StepSeconds(0.08f);
        Assert.Equal(0, end.Count);
        st.S.World.Step(2);
        Assert.Equal(1, end.Count);

        Assert.False(st.Manager.IsTimelinePlaying);
        Assert.True(st.S.CanControl);
        Assert.Same(saved, animator.Controller);
        Assert.True(look.Enabled);
        Assert.Equal(CameraUpdateMethod.LateUpdate, st.S.Brain.UpdateMethod);
        Assert.False(st.Skip.GameObject.ActiveSelf);
        Assert.False(director.GameObject.ActiveSelf);
        // The locomotion kept setting parameters on the animator without its state machine: that is no fault.
        Assert.DoesNotContain(st.S.World.Engine.Log.Entries, e => e.Text.Contains("has no controller"));
    }

    [Fact]
    public void An_unskippable_cutscene_never_shows_the_skip_button_and_escape_skips_only_a_skippable_one()
    {
        using var st = new Stage();
        var (fixedScene, fixedDirector, _, fixedEnd) = st.Cutscene("Fixed", 2, skippable: false);
        fixedScene.Play();
        // The key is pressed during a scene that may not be skipped, so the end counted below must
        // come from the scene running out.
        st.S.F.Input.Presses.Add(TimelineManager.SkipKey);
        bool shown = false;
        // The button is looked at after each step and the results are gathered, so even a single
        // frame of it showing would fail the test. The 150 steps outlast the 2-second scene.
        for (int i = 0; i < 150; i++) { st.S.World.Step(); shown |= st.Skip.GameObject.ActiveSelf; }
        Assert.False(shown);
        Assert.Equal(1, fixedEnd.Count);

        var (free, freeDirector, _, freeEnd) = st.Cutscene("Free", 20);
        free.Play();
        st.S.World.Step(30);
        // Only some 40 steps of a 20-second scene are played, so an end within them can come from
        // nothing but the skip.
        st.S.F.Input.Presses.Add(TimelineManager.SkipKey);
        st.S.World.Step(10);
        Assert.Equal(1, freeEnd.Count);
        // The key must leave the finished scene's director alone: a skip reaching it would have
        // moved its time to near 2.
        Assert.Equal(0, fixedDirector.time);
    }

    [Fact]
    public void The_skip_button_skips_only_the_cutscene_that_is_playing()
    {
        using var st = new Stage();
        var (first, firstDirector, _, firstEnd) = st.Cutscene("First", 1);
        var (second, secondDirector, _, _) = st.Cutscene("Second", 8);
        first.Play();
        st.S.World.StepSeconds(1.2f);
        Assert.Equal(1, firstEnd.Count);
        second.Play();
        st.S.World.Step(10);
        // Two scenes have played, yet the button holds one listener. If the first scene's listener
        // stayed on, a press would act on that scene as well.
        Assert.Equal(1, st.Skip.onClick.Count);
        st.Skip.Press();
        // The second scene lasts 8 seconds, so the press takes it to 7.9, while the first stays
        // stopped with its end counted once.
        Assert.Equal(8.0 - (double)0.1f, secondDirector.time, 9);
        Assert.Equal(PlayState.Stopped, firstDirector.state);
        Assert.Equal(1, firstEnd.Count);
    }

    [Fact]
    public void Outputs_named_Player_and_Camera_get_the_creature_and_the_brain_others_and_unbound_plays_keep_theirs()
    {
        using var st = new Stage();
        var (controller, director, _, _) = st.Cutscene("Bind", 3);
        var prop = st.S.Create("Prop");
        var stand = st.S.Create("StandIn");
        director.SetGenericBinding("Prop", prop);
        director.SetGenericBinding("Player", stand);
        controller.SetPlayer = false;
        controller.Play();
        Assert.Same(stand, director.GetGenericBinding("Player"));
        Assert.Null(director.GetGenericBinding("Camera"));
        director.Stop();

        controller.SetPlayer = true;
        controller.Play();
        Assert.Same(st.S.F.Player.GetComponent<Animator>(), director.GetGenericBinding("Player"));
        Assert.Same(st.S.Brain, director.GetGenericBinding("Camera"));
        Assert.Same(prop, director.GetGenericBinding("Prop"));
        Assert.Same(director, st.Manager.playableDirector);
    }

    [Fact]
    public void A_handler_detaches_a_parented_model_and_takes_back_one_at_the_root_keeping_its_pose()
    {
        using var st = new Stage();
        var actor = st.S.Create("Actor");
        actor.Transform.Position = new Vector3(3, 0, 3);
        var handler = actor.AddComponent<TimelineHandler>();
        var model = st.S.Create("Model");
        // The model sits away from its actor, so a re-parenting that kept the local position
        // instead of the world one would move it and fail the check.
        model.Transform.Position = new Vector3(5, 0, 5);
        handler.m_Character = model.Transform;
        int enables = 0;
        // The subscription follows AddComponent, so enables are counted from here on.
        actor.AddComponent<EnableCounter>().Enabled += () => enables++;
        st.S.World.Step();

        // The same argument is passed both times; the model's present parent decides the outcome.
        // At the root it is put under the actor, and under the actor it is set free.
        handler.IsTimeLine(true);
        Assert.Same(actor.Transform, model.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 5), model.Transform.Position);
        Assert.Equal(1, enables); // its object went off and on again

        handler.IsTimeLine(true);
        Assert.Null(model.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 5), model.Transform.Position);
    }

    [Fact]
    public void The_steering_clip_redirects_the_rival_once_per_playback()
    {
        using var st = new Stage();
        // The navigation mesh is registered before the rival is created, so the rival has ground
        // to path on from its first frame.
        NavMesh.AddNavMeshData(Wildlife.WildFixture.FlatMesh());
        var rival = st.S.World.Engine.Instantiate(PlayerRig.RivalPrefabName, new Vector3(10, 0.05f, 10), Quaternion.Identity);
        var spot = st.S.Create("Spot").Transform;
        spot.Position = new Vector3(14, 0, 4);
        var elsewhere = st.S.Create("Elsewhere").Transform;
        st.S.World.Step(5);
        var ai = rival.GetComponent<AIController>()!;
        Assert.Same(st.S.F.Player.Transform, ai.target);

        var dirObject = st.S.Create("Director");
        var director = dirObject.AddComponent<PlayableDirector>();
        // The clip starts at 1 second and eases in over another, so its weight passes one half at
        // 1.5 seconds. The checks at 1.4 and 1.6 lie on either side of that.
        director.Timeline = new TimelineAsset
        {
            Duration = 4,
            Tracks = { new TimelineTrack { Type = AISteeringTrack.TypeName, Name = "Rival",
                Clips = { new TimelineClip { Start = 1, Duration = 3, EaseIn = 1, Target = "Spot" } } } },
        };
        // The clip names its target by a string, which this reference turns into the object.
        director.References.Add(new TimelineReference { Name = "Spot", Object = spot.GameObject });
        director.SetGenericBinding("Rival", rival);
        director.Play();
        st.S.World.StepSeconds(1.4f);
        Assert.Same(st.S.F.Player.Transform, ai.target); // weight still under one half
        st.S.World.StepSeconds(0.2f);
        Assert.Same(spot, ai.target);
        // The target is changed from outside while the clip still runs. It must stay changed,
        // which shows that the clip sets its target once and not on each frame.
        ai.SetTarget(elsewhere);
        st.S.World.StepSeconds(1f);
        Assert.Same(elsewhere, ai.target);

        // Stopping and playing again lets the clip act once more. No step follows the jump to 3
        // seconds, so setting the time must itself evaluate the clip.
        director.Stop();
        director.Play();
        director.time = 3;
        Assert.Same(spot, ai.target);
    }
}

/// <summary>Reports each enable of its object.</summary>
public sealed class EnableCounter : Component
{
    /// <summary>
    /// Hides the inherited Enabled member, so on a variable of this type the name means the event
    /// and not the component's switch.
    /// </summary>
    public new event Action? Enabled;
    protected override void OnEnable() => Enabled?.Invoke();
}
