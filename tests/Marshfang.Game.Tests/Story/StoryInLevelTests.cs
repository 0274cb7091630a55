/*
 * Runs a camera focus and a cutscene inside a full level, to check that player control is taken
 * and returned through the HUD. Each test clears the static managers, adds its story objects in
 * the configure callback before the level starts, then triggers them and steps the world. Control,
 * the HUD's state, the director's time and the time scale show the outcome.
 */
using Marshfang.Game.Story;
using Marshfang.Game.Tests.Creature;
using Marshfang.Game.Tests.Missions;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Timeline;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Story;

/// <summary>The story pieces inside a level with its HUD: control goes through the HUD, Esc skips rather than pauses.</summary>
[Collection("Game")]
public class StoryInLevelTests
{
    [Fact]
    public void A_focus_shot_in_a_level_takes_control_through_the_HUD_and_gives_it_back()
    {
        StoryFixture.ResetSingletons();
        CameraFocus? focus = null;
        using var level = LevelWorld.Create(configure: s =>
        {
            var cam = new GameObject("FocusCam", s).AddComponent<VirtualCamera>();
            focus = new GameObject("Focus", s).AddComponent<CameraFocus>();
            focus.VirtualCameraFocus = cam;
            // The shot lasts 1 s, so stepping 1.2 s below passes its end with some margin.
            focus.FocusTimer = 1f;
        }).Started();
        focus!.Focus();
        Assert.True(level.UI.isFocus);
        Assert.False(level.Input.CanControl);
        level.World.StepSeconds(1.2f);
        Assert.False(level.UI.isFocus);
        Assert.True(level.Input.CanControl);
    }

    [Fact]
    public void The_HUDs_skip_button_shows_and_works_during_a_skippable_cutscene_and_Esc_skips_without_pausing_while_P_still_pauses()
    {
        StoryFixture.ResetSingletons();
        var keys = new HeldInput();
        TimelineController? controller = null;
        PlayableDirector? director = null;
        using var level = LevelWorld.Create(configure: s =>
        {
            var skip = s.FindPath("Canvas/HUD/skipButton")!.GetComponent<Button>()!;
            var manager = new GameObject("TimelineManager", s).AddComponent<TimelineManager>();
            manager.SkipButton = skip;
            var dirObject = new GameObject("Director", s);
            // The director is inactive while its timeline and binding are filled in, and nothing
            // in this test switches it on directly.
            dirObject.SetActive(false);
            director = dirObject.AddComponent<PlayableDirector>();
            var events = new GameObject("Events", s);
            events.SetActive(false);
            // The skippable flag sits on an object that starts inactive and that the activation
            // track covers for the whole 10 s, so it takes effect through the playing timeline.
            events.AddComponent<TimelineEvents>().SkipAble = true;
            director.Timeline = new TimelineAsset
            {
                Duration = 10,
                Tracks = { new TimelineTrack { Type = "Activation", Name = "Events", Clips = { new TimelineClip { Start = 0, Duration = 10 } } } },
            };
            // The binding key is the track's name; if the two strings differed, the track would
            // have no object to activate.
            director.SetGenericBinding("Events", events);
            controller = new GameObject("Cutscene", s).AddComponent<TimelineController>();
            controller.playableDirector = director;
        }).Started();
        level.Engine.Input.AddSource(keys);
        var button = level.Find("Canvas/HUD/skipButton").GetComponent<Button>()!;
        Assert.False(button.GameObject.ActiveSelf); // hidden until a skippable cutscene plays
        controller!.Play();
        Assert.False(level.Input.CanControl);
        level.World.Step(10);
        // The HUD's indicators fade and lock while control is away; the skip button stays visible and usable.
        Assert.True(button.IsInteractable);
        Assert.Equal(1f, button.EffectiveAlpha);
        Assert.True(level.UI.HUDIndicatorGroup!.alpha < 1f);
        // Both presses arrive in the same step, so the skip has to win over the pause.
        keys.Presses.AddRange(new[] { "Cancel", "Pause" }); // what Esc feeds
        level.World.Step();
        // Only eleven steps have run since Play, so a time past 9.8 of 10 s comes from the skip's
        // jump and not from normal playback.
        Assert.True(director!.time > 9.8);
        // A time scale still at 1 shows that the pause press was swallowed.
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        level.World.Step(10);
        Assert.True(level.Input.CanControl);

        // Playing again after a skip brings back the cutscene state, this time to test the pause
        // press alone, which must stop time.
        controller.Play();
        level.World.Step(5);
        keys.Presses.Add("Pause"); // P
        level.World.Step();
        Assert.Equal(0f, level.Engine.Time.TimeScale);
    }
}
