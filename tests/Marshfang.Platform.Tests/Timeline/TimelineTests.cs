/*
 * Runs PlayableDirector timelines in a headless world with a fixed frame length, so a number of
 * steps stands for an exact time. Most tests build a Stage, add tracks and clips to its asset,
 * bind objects by track name, call Play and then step the world, checking time, state and what the
 * tracks did to the bound objects. Tracks and bindings are set up before Play. RecordingTrack and
 * SwitchOffOnDisable are helpers that observe a track's calls and switch the director off from
 * inside its own evaluation. The audio test builds its own world and counts mixer voices.
 */
using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Timeline;

namespace Marshfang.Platform.Tests.Timeline;

/// <summary>Counts evaluations and remembers the last time and jump flag of its track.</summary>
public sealed class RecordingTrack : TimelineTrackPlayer
{
    /// <summary>
    /// Instances come out of a factory, so a test has no direct handle on them and finds them here.
    /// The list is static and grows across tests, so readers must remember the count beforehand and
    /// take the lock that the constructor takes.
    /// </summary>
    public static readonly List<RecordingTrack> Made = new();
    public int Starts, Stops, Evaluations;
    public double LastTime = -1;
    public bool LastJumped;
    public RecordingTrack() { lock (Made) Made.Add(this); }
    public override void OnGraphStart() => Starts++;
    public override void OnGraphStop() => Stops++;
    public override void Evaluate(double time, bool jumped) { Evaluations++; LastTime = time; LastJumped = jumped; }
}

/// <summary>Switches another object off when its own object goes off (a cutscene's end switching its director off).</summary>
public sealed class SwitchOffOnDisable : Component
{
    /// <summary>
    /// May stay null, in which case going off switches nothing else.
    /// </summary>
    public GameObject? Target;
    protected internal override void OnDisable() => Target?.SetActive(false);
}

public class TimelineTests
{
    /// <summary>
    /// Sixty steps make one second, so the step counts below divide by 60 to give timeline time.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Owns the world and a director that already plays a two-second asset. Disposing the stage
    /// disposes the world with everything created in it.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessWorld World = new(Dt);
        public readonly PlayableDirector Director;
        public readonly TimelineAsset Asset = new() { Duration = 2 };
        public readonly List<string> Signals = new();

        public Stage(DirectorWrapMode wrap = DirectorWrapMode.None)
        {
            Director = World.Create("Director").AddComponent<PlayableDirector>();
            Director.Timeline = Asset;
            Director.ExtrapolationMode = wrap;
            // Subscribed before a test can call Play, so Signals holds the names in the order they
            // were raised, from the first frame on.
            Director.SignalRaised += (_, s) => Signals.Add(s);
        }

        /// <summary>
        /// The name matters as much as the type: SetGenericBinding finds the track by it.
        /// </summary>
        public TimelineTrack Track(string type, string name)
        {
            var t = new TimelineTrack { Type = type, Name = name };
            Asset.Tracks.Add(t);
            return t;
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 2.0, PlayState.Playing)]
    [InlineData(DirectorWrapMode.Loop, 0.5, PlayState.Playing)]
    [InlineData(DirectorWrapMode.None, 0.0, PlayState.Stopped)]
    public void End_modes_hold_loop_or_stop(DirectorWrapMode wrap, double expectedTime, PlayState expectedState)
    {
        using var s = new Stage(wrap);
        int stopped = 0;
        s.Director.stopped += _ => stopped++;
        s.Director.Play();
        // The timeline lasts 2 s, so this runs 0.5 s past its end: Hold stays at 2, Loop wraps to
        // 2.5 - 2 = 0.5, and None stops and puts the time back to 0.
        s.World.Step(150); // 2.5 s
        Assert.Equal(expectedState, s.Director.state);
        Assert.Equal(expectedTime, s.Director.time, 2);
        // Only the None mode raises the stopped event, and it does so once although frames go on
        // after the end.
        Assert.Equal(wrap == DirectorWrapMode.None ? 1 : 0, stopped);
    }

    [Fact]
    public void Time_follows_scaled_game_time_or_real_time()
    {
        using var s = new Stage(DirectorWrapMode.Hold);
        // At half speed one second of steps moves the director 0.5 s.
        s.World.Engine.Time.TimeScale = 0.5f;
        s.Director.Play();
        s.World.Step(60);
        Assert.Equal(0.5, s.Director.time, 3);
        // The mode changes during playback and the time carries on from 0.5. The next 60 steps
        // count in full, 0.5 + 1 = 1.5, although TimeScale is still 0.5.
        s.Director.TimeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        s.World.Step(60);
        Assert.Equal(1.5, s.Director.time, 3);
        s.Director.Pause();
        s.World.Step(30);
        Assert.Equal(1.5, s.Director.time, 3);
    }

    [Fact]
    public void A_time_jump_evaluates_at_once_and_skips_markers_it_passes_unless_retroactive()
    {
        using var s = new Stage();
        var mover = s.World.Create("Mover").Transform;
        var path = s.Track("Transform", "Path");
        // A linear move of 10 units in 2 s, so the position is 5 times the time: 1.9 s gives 9.5.
        path.Clips.Add(new TimelineClip
        {
            Start = 0, Duration = 2,
            Keys = { new TimelineKey { Time = 0, Position = Vector3.Zero, Ease = TimelineEase.Linear },
                     new TimelineKey { Time = 2, Position = new Vector3(10, 0, 0), Ease = TimelineEase.Linear } },
        });
        var signals = s.Track("Signal", "Signals");
        signals.Markers.Add(new TimelineMarker { Time = 0.2, Signal = "early" });
        signals.Markers.Add(new TimelineMarker { Time = 1.0, Signal = "skipped" });
        signals.Markers.Add(new TimelineMarker { Time = 1.1, Signal = "kept", Retroactive = true });
        signals.Markers.Add(new TimelineMarker { Time = 1.95, Signal = "late" });
        s.Director.SetGenericBinding("Path", mover.GameObject);

        s.Director.Play();
        s.World.Step(15); // 0.25 s
        Assert.Equal(new[] { "early" }, s.Signals);

        // Jumps from 0.25 over the markers at 1.0 and 1.1. The plain one is dropped, the
        // Retroactive one is raised inside this assignment.
        s.Director.time = 1.9;
        Assert.Equal(9.5f, mover.Position.X, 3); // posed in the same call, before any frame runs
        Assert.Equal(new[] { "early", "kept" }, s.Signals);

        // 12 steps are 0.2 s, from 1.9 to past the end at 2, so normal playback crosses the marker
        // at 1.95 and then stops.
        s.World.Step(12);
        Assert.Equal(new[] { "early", "kept", "late" }, s.Signals);
        Assert.Equal(PlayState.Stopped, s.Director.state);
        Assert.Equal(10f, mover.Position.X, 3); // the last frame was evaluated before stopping
    }

    [Fact]
    public void Activation_track_shows_its_object_inside_clips_and_applies_the_post_playback_state()
    {
        using var s = new Stage();
        var shown = s.World.Create("Shown");
        // Off before playback, so the object can only come on through the track.
        shown.SetActive(false);
        var t = s.Track("Activation", "Show");
        t.Clips.Add(new TimelineClip { Start = 0.5, Duration = 1 });
        t.PostPlayback = ActivationPostPlayback.Active;
        s.Director.SetGenericBinding("Show", shown);
        s.Director.Play();
        // Play already evaluates time 0, which lies before the clip's start at 0.5, and leaves the
        // object off.
        Assert.False(shown.ActiveSelf);
        s.World.Step(60);
        Assert.True(shown.ActiveSelf);
        s.World.Step(36); // 1.6 s: past the clip
        Assert.False(shown.ActiveSelf);
        // 126 steps in total are 2.1 s, past the end. No clip covers that time; the object is on
        // because PostPlayback is applied when the director stops.
        s.World.Step(30);
        Assert.Equal(PlayState.Stopped, s.Director.state);
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void Camera_track_blends_the_brain_to_its_camera_by_the_clip_weight_and_lets_go_at_the_end()
    {
        using var s = new Stage();
        var brain = s.World.Create("Brain").AddComponent<CameraBrain>();
        // A cut of zero length takes the brain's own blending out, so the position in between
        // comes from the clip's weight alone.
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
        var orbit = s.World.Create("Orbit").AddComponent<VirtualCamera>();
        orbit.Transform.Position = Vector3.Zero;
        var fly = s.World.Create("Fly").AddComponent<VirtualCamera>();
        fly.Priority = 1;
        fly.Transform.Position = new Vector3(0, 0, 10);
        // The clip names its camera by the string "Fly", and this entry ties that name to the
        // object.
        s.Director.References.Add(new TimelineReference { Name = "Fly", Object = fly.GameObject });
        var t = s.Track("Camera", "Camera");
        t.Clips.Add(new TimelineClip { Start = 0, Duration = 2, EaseIn = 1, Camera = "Fly" });
        s.Director.SetGenericBinding("Camera", brain);
        s.World.Step();
        // Without the timeline the brain prefers orbit to fly, so fly can only become active later
        // through the track.
        Assert.Equal(orbit, brain.ActiveVirtualCamera);

        s.Director.Play();
        s.World.Step(30); // weight 0.5
        Assert.Equal(fly, brain.ActiveVirtualCamera);
        // 0.5 s into an ease-in of 1 s gives weight 0.5, so Z lies halfway between orbit's 0 and
        // fly's 10.
        Assert.Equal(5f, brain.OutputState.Position.Z, 1);
        s.World.Step(60);
        Assert.Equal(10f, brain.OutputState.Position.Z, 3);
        // 130 steps are about 2.17 s, past the end: the track releases the brain, which goes back
        // to orbit with no blend.
        s.World.Step(40);
        Assert.Equal(orbit, brain.ActiveVirtualCamera);
        Assert.Equal(0f, brain.OutputState.Position.Z, 3);
    }

    [Fact]
    public void A_director_switched_off_by_what_its_own_tracks_do_lets_go_and_nothing_takes_hold_again()
    {
        using var s = new Stage();
        var brain = s.World.Create("Brain").AddComponent<CameraBrain>();
        var orbit = s.World.Create("Orbit").AddComponent<VirtualCamera>();
        var fly = s.World.Create("Fly").AddComponent<VirtualCamera>();
        fly.Priority = 1;
        s.Director.References.Add(new TimelineReference { Name = "Fly", Object = fly.GameObject });
        var events = s.World.Create("Events");
        // Switched off before the component is added, so this call can't set off its OnDisable.
        // The first one comes from the track, when its clip ends.
        events.SetActive(false);
        events.AddComponent<SwitchOffOnDisable>().Target = s.Director.GameObject;
        s.Track("Activation", "Events").Clips.Add(new TimelineClip { Start = 0, Duration = 1 });
        // This clip runs to 2 s, a second longer than the activation clip. The camera track would
        // therefore still want the brain at the moment the director is switched off.
        s.Track("Camera", "Camera").Clips.Add(new TimelineClip { Start = 0, Duration = 2, Camera = "Fly" });
        s.Director.SetGenericBinding("Events", events);
        s.Director.SetGenericBinding("Camera", brain);
        s.Director.Play();
        s.World.Step(30);
        Assert.Equal(fly, brain.ActiveVirtualCamera);
        // Passes 1 s: the activation track turns Events off, its OnDisable turns the director's
        // object off in the middle of the evaluation, and the camera track must not claim the
        // brain afterwards.
        s.World.Step(40);
        Assert.False(s.Director.GameObject.ActiveSelf);
        Assert.Equal(PlayState.Stopped, s.Director.state);
        Assert.Equal(orbit, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Animation_track_plays_the_bound_animators_clips_while_its_state_machine_is_off()
    {
        using var s = new Stage();
        var root = s.World.Create("Root");
        var bone = s.World.Create("Bone", root.Transform).Transform;
        var clip = new AnimationClip("Turn", 2f, loop: false);
        // The first number of a key is its time: the bone turns from 0 to 90 degrees about Y in 2
        // s.
        clip.Track("Bone").Euler(0, 0, 0, 0).Euler(2, 0, 90, 0);
        var controller = new AnimatorController("C");
        controller.AddLayer("Base").AddState("Turn", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // One frame runs with the controller in place before it is taken away. The timeline clip
        // names only "Turn", and the controller is where the animator got that clip.
        s.World.Step();
        animator.Controller = null; // the timeline drives the pose now
        var t = s.Track("Animation", "Actor");
        t.Clips.Add(new TimelineClip { Start = 0, Duration = 2, Animation = "Turn" });
        s.Director.SetGenericBinding("Actor", animator);
        s.Director.Play();
        s.World.Step(60);
        // Turning unit Z by an angle a about Y gives (sin a, 0, cos a), so Atan2 of X and Z
        // returns the angle. One second of two is 45 degrees.
        var fwd = Vector3.Transform(Vector3.UnitZ, bone.LocalRotation);
        Assert.Equal(45f, MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI, 0);
    }

    [Fact]
    public void Custom_tracks_get_their_binding_and_unknown_types_are_left_out_with_a_warning()
    {
        TimelineTrackTypes.Register("Recording", () => new RecordingTrack());
        using var s = new Stage();
        s.Track("Recording", "Rec");
        s.Track("NoSuchType", "Other");
        var target = s.World.Create("Target");
        s.Director.SetGenericBinding("Rec", target);
        int before;
        // Taken right before Play, so that index "before" is the first track made from there on.
        lock (RecordingTrack.Made) before = RecordingTrack.Made.Count;
        s.Director.Play();
        s.World.Step(3);
        RecordingTrack rec;
        lock (RecordingTrack.Made) rec = RecordingTrack.Made[before];
        Assert.Same(target, rec.Binding);
        Assert.Equal(1, rec.Starts);
        // One evaluation comes from Play itself and three from the frames. The last one is
        // ordinary playback, so it isn't flagged as a jump.
        Assert.True(rec.LastJumped == false && rec.Evaluations == 4);
        Assert.Contains(s.World.Engine.Log.Entries, e => e.Text.Contains("unknown type 'NoSuchType'"));
        s.Director.Stop();
        Assert.Equal(1, rec.Stops);
        Assert.Equal(0, s.Director.time);
    }
}

public class AudioTrackTests
{
    [Fact]
    public void Audio_clips_sound_inside_their_time_start_part_way_after_a_jump_and_stop_with_the_timeline()
    {
        using var world = new HeadlessWorld(1f / 60f);
        var engine = world.Engine;
        // The samples are silent because only the voice count is checked. At 44100 a second they
        // last 3 s, longer than the 2 s clip, so silence at 3.17 s means the track cut the sound
        // off.
        engine.Content.RegisterAsset("Beep", () => new AudioClip("Beep", new float[44100 * 3]));
        var director = world.Create("Director").AddComponent<PlayableDirector>();
        var source = world.Create("Speaker").AddComponent<AudioSource>();
        // Keeps the source quiet by itself, so that a counted voice comes from the track.
        source.playOnAwake = false;
        director.Timeline = new TimelineAsset
        {
            Duration = 6,
            Tracks = { new TimelineTrack { Type = "Audio", Name = "Sound", Clips = {
                new TimelineClip { Start = 1, Duration = 2, Sound = "Beep" },
                new TimelineClip { Start = 4, Duration = 1, Sound = "Missing" } } } },
        };
        director.SetGenericBinding("Sound", source);
        director.Play();
        // The missing sound is reported by Play, long before its clip would start at 4 s, and the
        // rest of the timeline still runs.
        Assert.Contains(engine.Log.Entries, e => e.Text.Contains("no sound 'Missing'"));
        world.Step(30);
        Assert.Equal(0, engine.Audio.Mixer.ActiveVoiceCount);
        world.Step(40); // 1.17 s
        Assert.Equal(1, engine.Audio.Mixer.ActiveVoiceCount);
        world.Step(120); // 3.17 s: past the clip
        Assert.Equal(0, engine.Audio.Mixer.ActiveVoiceCount);

        director.time = 2.5; // back into the clip
        // No frame runs between the jump and this check, so the assignment itself starts the
        // voice, 1.5 s into the clip.
        Assert.Equal(1, engine.Audio.Mixer.ActiveVoiceCount);
        director.Stop();
        world.Step();
        Assert.Equal(0, engine.Audio.Mixer.ActiveVoiceCount);
    }
}
