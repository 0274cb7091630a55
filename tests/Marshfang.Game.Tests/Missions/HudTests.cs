/*
 * Plays a small headless level and checks what the HUD shows and stores: panels, sliders, banner,
 * countdown, fades, buttons and scene changes. A test builds its level with LevelWorld.Create,
 * usually runs Started so that the scenery is in and a mission runs, then calls the UIManager or
 * ActivityManager and steps frames before reading the result. Some results hold right after the
 * call, others need frames to pass, so the place of each Step matters. UI, Manager and Fade are
 * read through static instances, so a test works with one level at a time and disposes it at the
 * end of its scope.
 */
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Missions;
using Marshfang.Game.Music;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Missions;

public sealed class HudTests
{
    /// <summary>Presses named buttons in the next frame, as a keyboard or gamepad would.</summary>
    private sealed class Keys : IInputSource
    {
        /// <summary>
        /// Names wait here for the next poll, which empties the list. A press therefore lasts one
        /// poll, and a second press has to be added again.
        /// </summary>
        public readonly List<string> Next = new();
        /// <summary>
        /// Unlike Next, this value stays until a test changes it, so a push on the axis is held
        /// over frames and ends by setting it back to 0.
        /// </summary>
        public float Horizontal;
        public void Poll(InputState input)
        {
            foreach (var b in Next) input.FeedPress(b);
            Next.Clear();
            input.FeedAxis("Horizontal", Horizontal);
        }
    }

    /// <summary>A scene built one object per frame, as content scenes are when loaded in the background.</summary>
    private sealed class PiecewiseScene : SceneDefinition
    {
        public override string Name => "Menu";
        /// <summary>
        /// Runs the stepwise build to its end, so that both ways of building give the same objects.
        /// </summary>
        public override void Build(Scene scene) { foreach (var _ in BuildSteps(scene)) { } }
        public override IEnumerable<float> BuildSteps(Scene scene)
        {
            for (int i = 0; i < 6; i++)
            {
                new GameObject("Thing" + i, scene);
                // Reports the share done after each object, from 1/6 up to 6/6 = 1, which gives
                // the loading bar several values to climb through.
                yield return (i + 1) / 6f;
            }
        }
    }

    [Fact]
    public void AHealthSliderFilledAfterAFailureShowsNoRewardOverTheFailedPanel()
    {
        using var level = LevelWorld.Create(1).Started();
        level.Manager.CurrentActivityFailed();
        // Five calls fill this bar in a running mission, so six would have brought up the reward
        // if catches still counted after the failure.
        for (int i = 0; i < 6; i++) level.UI.Health();
        Assert.True(level.UI.MissionFailedPanel!.ActiveSelf);
        Assert.False(level.UI.MissionCompletePanel!.ActiveSelf);
        Assert.Equal(ActivityState.Failed, level.Mission(1).State);
    }

    [Theory]
    [InlineData(5, "0 / 5", "2 / 5")]
    [InlineData(0, "0", "2")]           // a mission without a count to reach shows the catches made
    public void TheHuntBarCountsTheCatchesAgainstTheMissionsGoal(int goal, string atStart, string afterTwo)
    {
        // The goal is set through configure because that runs after the level is built but before
        // its creation calls, so the mission starts with it.
        using var level = LevelWorld.Create(1, configure: s =>
            s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!.HuntGoal = goal).Started();
        // The text is read after a frame has run, here and again after the two catches.
        level.World.Step();
        Assert.Equal(atStart, level.UI.huntCount!.text);
        // Each call stands for one catch, so two calls take the text from "0 / 5" to "2 / 5", or
        // from "0" to "2" without a goal.
        level.UI.Health();
        level.UI.Health();
        level.World.Step();
        Assert.Equal(afterTwo, level.UI.huntCount.text);
    }

    [Theory]
    [InlineData(false, 5, 1, 2)] // mission 1 is the furthest reached: completing it opens level 2
    [InlineData(true, 4, 1, 2)]
    [InlineData(false, 5, 0, 0)] // fresh progress is 0 and only opens by playing mission 0
    [InlineData(false, 5, 4, 4)] // replaying an earlier mission opens nothing new
    public void TheHealthSliderCompletesTheMissionOnceWhenFull(bool levelTwo, int steps, int unlockBefore, int unlockAfter)
    {
        int completed = 0;
        using var level = LevelWorld.Create(1, configure: s =>
            s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!.OnComplete.AddListener(() => completed++)).Started();
        // Written once the level has started, so the value compared below is the one in force when
        // the bar fills.
        level.Engine.Prefs.SetInt("UnlockLevel", unlockBefore);
        void Step() { if (levelTwo) level.UI.LeveltwoHealth(); else level.UI.Health(); }
        // Starts at 1 and so makes one call fewer than needed: 4 of 5 for Health, 3 of 4 for
        // LeveltwoHealth. The bar must not complete the mission early.
        for (int i = 1; i < steps; i++) Step();
        Assert.Equal(0, completed);
        Step();
        Assert.Equal(1, completed);
        Assert.Equal(1f, level.UI.healthSlider!.value);
        // The stored mission moves from 1 to 2 in all four cases. The unlock value moves only from
        // 1 to 2; 0 and 4 stay as they were.
        Assert.Equal((2, unlockAfter), (level.Engine.Prefs.GetInt("Activity"), level.Engine.Prefs.GetInt("UnlockLevel")));
        // Further catches leave the full bar as it is: no second reward, no second advance or unlock.
        Step(); Step();
        Assert.Equal(1, completed);
        Assert.Equal((2, unlockAfter), (level.Engine.Prefs.GetInt("Activity"), level.Engine.Prefs.GetInt("UnlockLevel")));
    }

    [Theory]
    [InlineData(0, 0, 1)] // the skip button on a first play opens level 1
    [InlineData(2, 2, 3)]
    [InlineData(1, 4, 4)] // replaying an earlier mission opens nothing new
    public void SkippingAMissionOpensTheNextLevelLikeFillingTheSlider(int activity, int unlockBefore, int unlockAfter)
    {
        using var level = LevelWorld.Create(activity).Started();
        level.Engine.Prefs.SetInt("UnlockLevel", unlockBefore);
        level.UI.skipButton();
        // The second press must change nothing. With activity 2 and unlock 2 the result is 3 and
        // 3, where a repeated advance would give 4.
        level.UI.skipButton();
        Assert.Equal((activity + 1, unlockAfter), (level.Engine.Prefs.GetInt("Activity"), level.Engine.Prefs.GetInt("UnlockLevel")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACountdownOutlivingTheMissionOpensNoLevelFailedPanel(bool cancelled)
    {
        using var level = LevelWorld.Create(1).Started();
        // The helper joins a level that is already running, so it gets a frame of its own below
        // before the countdown is started on it.
        var helper = new GameObject("Mymanager", level.Engine.Scenes.ActiveScene!).AddComponent<Mymanager>();
        level.World.Step();
        helper.starttimer(0.5f);
        // Half a second is about 30 frames, so after 3 the countdown is still running and its text
        // is on screen.
        level.World.Step(3);
        Assert.NotEqual("", level.UI.timetext!.text);
        level.Manager.CurrentActivityComplete();
        if (cancelled)
        {
            // Cancelling clears the text at once, without a frame in between. The other case
            // leaves the countdown to meet the completed mission by itself.
            helper.canceltimer();
            Assert.Equal("", level.UI.timetext.text);
        }
        // A full second, well past the half second the countdown had, so a late failure would have
        // shown by now.
        level.World.Step(60);
        Assert.False(level.UI.levelfailpanel!.ActiveSelf);
        Assert.True(level.UI.MissionCompletePanel!.ActiveSelf);
        // Holds in both cases: whether cancelled or run out, the countdown is not left switched
        // on.
        Assert.False(helper.TimeTaskCheck);
    }

    /// <summary>
    /// What has happened to the mission by the time the countdown runs out.
    /// </summary>
    public enum Before { Running, Completed, Died }

    [Theory]
    [InlineData(Before.Running)]
    [InlineData(Before.Completed)] // in time: nothing fails
    [InlineData(Before.Died)]      // already failed: no second failure, no second jingle
    public void ACountdownRunningOutFailsTheRunningMissionOnceWithTheFailureJingle(Before before)
    {
        // Two separate counts: failed follows the mission's own failure event, timeUp the
        // countdown's. A mission that died earlier raises the first but not the second.
        int failed = 0, timeUp = 0;
        var jingle = new AudioClip("MissionFailed", new float[10 * 44100]); // long enough to still sound at the end
        // Filled in by the configure callback when the scene is built, so it can be used only
        // after the level has been loaded.
        Mymanager helper = null!;
        using var level = LevelWorld.Create(1, configure: s =>
        {
            var music = new GameObject("MusicManager", s);
            // Keeps the source from playing by itself when created, so the count of sounding
            // jingles reflects failures.
            music.AddComponent<AudioSource>().playOnAwake = false;
            music.AddComponent<MusicManager>().OnFailed = jingle;
            helper = new GameObject("Mymanager", s).AddComponent<Mymanager>();
            helper.OnFailed.AddListener(() => timeUp++);
            var mission = s.FindPath("Missions/Mission1")!.GetComponent<Activity>()!;
            mission.OnFailed.AddListener(() => failed++);
            // The instance is looked up when the mission fails, not while the scene is still being
            // built.
            mission.OnFailed.AddListener(() => MusicManager.instance!.onFailed());
            // As Fox Wood's does: the end of slow motion must not start time again.
            mission.OnFailed.AddListener(helper.StopSlowMotion);
        }).Started();
        level.World.Step();
        helper.starttimer(0.5f);
        level.World.Step(3);
        if (before == Before.Completed) level.Manager.CurrentActivityComplete();
        if (before == Before.Died) level.Manager.CurrentActivityFailed();
        // A mission that died has already set off its jingle, so the check below compares with
        // this count and not with zero.
        int jinglesBefore = level.Engine.Audio.Mixer.PlayingCount(jingle);
        level.World.Step(60);

        bool fails = before == Before.Running;
        // Zero only for the completed mission. The running one fails through the countdown and the
        // dead one through the direct call, once each.
        Assert.Equal(before == Before.Completed ? 0 : 1, failed);
        Assert.Equal(fails ? 1 : 0, timeUp);
        // The panel tells the two failures apart: time running out opens levelfailpanel, while a
        // direct failure opens MissionFailedPanel.
        Assert.Equal(fails, level.UI.levelfailpanel!.ActiveSelf);
        Assert.Equal(before == Before.Died, level.UI.MissionFailedPanel!.ActiveSelf);
        Assert.Equal(before == Before.Completed ? ActivityState.Completed : ActivityState.Failed, level.Mission(1).State);
        Assert.Equal(jinglesBefore + (fails ? 1 : 0), level.Engine.Audio.Mixer.PlayingCount(jingle));
        // Both failures stop game time, and it must still stand at 0 although StopSlowMotion ran
        // as one of the failure listeners.
        if (before != Before.Completed) Assert.Equal(0f, level.Engine.Time.TimeScale);
        // Once game time runs again, a countdown frozen by an earlier failure runs out and changes nothing.
        level.Engine.Time.TimeScale = 1f;
        level.World.Step(60);
        Assert.False(helper.TimeTaskCheck);
        // The same counts as before the extra second, so the leftover countdown added neither a
        // mission failure nor a time-up event.
        Assert.Equal((before == Before.Completed ? 0 : 1, fails ? 1 : 0), (failed, timeUp));
    }

    [Fact]
    public void NextPastTheLastMissionPicksAnEarlierOneAtRandom()
    {
        var picks = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Five missions have the indices 0 to 4, so a stored activity of 5 lies one past the
            // last.
            using var level = LevelWorld.Create(5, new[] { 0, 1, 2, 3, 4 }).Started();
            level.Find("Canvas").Scene.Random.Next(seed); // vary the draw between runs
            // Draws as many further numbers as the seed says, so that next() takes its pick from a
            // different place in the sequence in each run.
            for (int i = 0; i < seed; i++) level.Find("Canvas").Scene.Random.Next();
            level.UI.next();
            int a = level.Engine.Prefs.GetInt("Activity");
            // The range ends at 3: the last mission, index 4, is not among the picks.
            Assert.InRange(a, 0, 3);
            picks.Add(a);
            Assert.True(level.UI.IsLeaving);
        }
        // Two different picks in twelve runs are enough to show that the choice is not fixed.
        Assert.True(picks.Count > 1);
    }

    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 3, 4 }, 4)]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 7)]
    [InlineData(3, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 3)]
    public void NextUpToTheLastMissionKeepsTheIndexAndReloadsTheLevel(int activity, int[] indices, int expected)
    {
        using var level = LevelWorld.Create(activity, indices).Started();
        // Next does not advance the index, since completing or skipping a mission has already done
        // so. A stored 3 stays 3, and 4 stays 4 even as the last of five.
        level.UI.next();
        Assert.Equal(expected, level.Engine.Prefs.GetInt("Activity"));
        Assert.True(level.Find("Canvas/Loading").ActiveSelf);
        // Read without stepping a frame: the overlay and the load operation are in place as soon
        // as next() returns.
        Assert.Equal(("GamePlay", LoadSceneMode.Single), (level.UI.operation!.SceneName, level.UI.operation.Mode));
    }

    [Fact]
    public void TheLoadingBarClimbsOverSeveralFramesToTheFullBar()
    {
        using var level = LevelWorld.Create(0).Started();
        var ui = level.UI;
        var bar = ui.LoadingSlider!;
        var text = ui.LoadingText!;
        // Registered as a definition and not as a plain build callback, so that the load goes
        // through BuildSteps and has progress to show.
        level.Engine.Scenes.Register("Menu", () => new PiecewiseScene());
        ui.gotomenu();
        var seen = new List<(float, string)>();
        // Samples the bar before each step and stops once the level, and the bar with it, is gone.
        // The last sample is thus the last state the player saw.
        while (!bar.IsDestroyed) { seen.Add((bar.value, text.text)); level.World.Step(); }
        Assert.True(seen.Select(x => x.Item1).Distinct().Count() >= 4, string.Join(" ", seen));
        // Sorting the values changes nothing, so the bar stood still or rose but did not fall
        // back.
        Assert.Equal(seen.OrderBy(x => x.Item1).Select(x => x.Item1), seen.Select(x => x.Item1));
        // The full bar was on show before the level was taken away.
        Assert.Equal("100%", seen[^1].Item2);
        Assert.Equal("Menu", level.Engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("fail")]
    public void LeavingAPausedOrFailedLevelRunsTheNextSceneAtNormalSpeed(string how)
    {
        using var level = LevelWorld.Create(0).Started();
        level.Engine.Scenes.Register("Menu", s => new GameObject("MenuThing", s));
        if (how == "pause") level.UI.pause(); else level.Manager.CurrentActivityFailed();
        // Pausing and failing both stop game time, which is what the next scene must not inherit.
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        level.UI.gotomenu();
        // Time runs again as soon as leaving begins, before the menu has loaded. The second check
        // makes sure that the load does not stop it again.
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        level.World.StepUntil(() => level.Engine.Scenes.ActiveScene.Name == "Menu", 60);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void AMenuThatCannotLoadLeavesThePlayerInTheLevel()
    {
        using var level = LevelWorld.Create(0).Started();
        // The exception comes out of the scene's build, so the load starts normally and fails on
        // the way.
        level.Engine.Scenes.Register("Menu", _ => throw new ContentException("scenes/Menu.json", "$", "broken on purpose"));
        level.UI.gotomenu();
        level.World.Step(3);
        // The overlay has to go as well as the leaving state, or the player would sit in a running
        // level behind a loading screen.
        Assert.False(level.Find("Canvas/Loading").ActiveSelf);
        Assert.False(level.UI.IsLeaving);
        Assert.Contains(level.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Menu could not be loaded");
    }

    [Fact]
    public void PauseSettlesTheControlFadeAndPutsTheBannerAwayUntilResumeWhichGivesItTheRestOfItsTime()
    {
        using var level = LevelWorld.Create(0).Started();
        var ui = level.UI;
        // Starts the fade from a known value. It takes one second, so half a second later the
        // alpha is close to 0.5.
        ui.ControlsGroup!.alpha = 0;
        ui.textinstruction("Find the ford");
        Assert.False(ui.instbutton!.interactable);
        level.World.StepSeconds(0.5f);
        Assert.InRange(ui.ControlsGroup.alpha, 0.45f, 0.55f);
        ui.pause();
        Assert.False(ui.instpanel!.ActiveSelf);
        level.World.StepSeconds(0.6f);
        // Game time stands still, the fade does not: it ends behind the panel.
        Assert.Equal(1f, ui.ControlsGroup.alpha);
        // Twice the banner's five seconds, to show that it neither returns nor uses up its time
        // during the pause.
        level.World.StepSeconds(10f);
        Assert.False(ui.instpanel.ActiveSelf);
        ui.resume();
        level.World.Step();
        Assert.True(ui.instpanel.ActiveSelf);
        Assert.Equal("Find the ford", ui.insttext!.text);
        // The banner had half a second before the pause. One frame and 4.4 s more make about 4.9
        // of its 5 s, so it is still up; the next 0.2 s take it past the end.
        level.World.StepSeconds(4.4f);
        Assert.True(ui.instpanel.ActiveSelf);
        level.World.StepSeconds(0.2f);
        Assert.False(ui.instpanel.ActiveSelf);
        Assert.True(ui.instbutton.interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinishedMissionLeavesTheHudBehindItsPanelFadedOutAndTheBannerGone(bool failed)
    {
        using var level = LevelWorld.Create(0).Started();
        var ui = level.UI;
        // Long enough to start the one-second fade but not to end it, so finishing the mission has
        // to turn a running fade around.
        level.World.StepSeconds(0.4f); // the controls are fading in
        ui.textinstruction("Catch a rabbit");
        if (failed) level.Manager.CurrentActivityFailed();
        else level.Manager.CurrentActivityComplete();
        Assert.False(ui.instpanel!.ActiveSelf);
        // Longer than the whole fade. In the failed case game time stands still, so this also
        // shows that the fade does not depend on it.
        level.World.StepSeconds(1.1f);
        Assert.Equal((0f, 0f), (ui.ControlsGroup!.alpha, ui.HUDIndicatorGroup!.alpha));
        // Outlasts the banner's five seconds, so a leftover timer would have had time to bring it
        // back.
        level.World.StepSeconds(6f);
        Assert.False(ui.instpanel.ActiveSelf);
    }

    [Fact]
    public void TheBannersTimeStartsOnceTheOpeningFadeHasUncoveredTheScreen()
    {
        using var level = LevelWorld.Create(0, fadeOnLoad: true).Started();
        // One second of waiting, one of clearing and five of banner make seven: it is still up at
        // 6.8 s and gone at 7.2 s.
        level.UI.textinstruction("Welcome");
        // The fade waits a second and takes another to clear; the banner then has its full five seconds.
        level.World.StepSeconds(6.8f);
        Assert.True(level.UI.instpanel!.ActiveSelf);
        level.World.StepSeconds(0.4f);
        Assert.False(level.UI.instpanel.ActiveSelf);
    }

    [Fact]
    public void TheRunButtonIsLitWhileRunningIsSwitchedOn()
    {
        using var level = LevelWorld.Create(0).Started();
        // The engine and the test hold the same object, so the test sees the lights that the level
        // sets.
        var controls = level.Engine.OnScreenControls = new OnScreenControls();
        var run = controls.Buttons.Single(b => b.Name == "Run");
        level.Input.m_Run = true;
        level.World.Step();
        Assert.True(run.Lit);
        Assert.False(controls.Buttons.Single(b => b.Name == "Jump").Lit);
        level.Input.m_Run = false;
        level.World.Step();
        Assert.False(run.Lit);
        level.Input.m_Run = true;
        level.World.Step();
        // Running is still switched on at this point. The controls belong to the engine and
        // outlive the level, so the light has to be put out as the level goes.
        level.Engine.Scenes.LoadScene(LevelWorld.SceneryScene); // the level goes away: the next scene starts unlit
        level.World.Step();
        Assert.False(run.Lit);
    }

    [Fact]
    public void ASecondInstructionReplacesTheTextButTheFirstHideStillComesOnTime()
    {
        using var level = LevelWorld.Create(0).Started();
        var ui = level.UI;
        ui.textinstruction("first");
        level.World.StepSeconds(3f);
        ui.textinstruction("second");
        Assert.Equal("second", ui.insttext!.text);
        // Makes 5.1 s since the first text but just 2.1 s since the second: replacing the text
        // does not restart the five seconds.
        level.World.StepSeconds(2.1f);
        Assert.False(ui.instpanel!.ActiveSelf);
    }

    [Fact]
    public void FocusTakesControlAndFadesTheControlsAndIndicatorsOutAndBack()
    {
        using var level = LevelWorld.Create(0).Started();
        var ui = level.UI;
        // Lets the opening fade of the controls finish, so the fade measured below starts from
        // full alpha.
        level.World.StepSeconds(1.1f);
        ui.Focus(true);
        // Control and input are taken at once, while the alpha needs a second to follow. The
        // groups are locked long before they are invisible.
        Assert.False(level.Input.CanControl);
        Assert.False(ui.ControlsGroup!.interactable);
        Assert.False(ui.HUDIndicatorGroup!.interactable);
        level.World.StepSeconds(0.5f);
        Assert.InRange(ui.ControlsGroup.alpha, 0.45f, 0.55f);
        level.World.StepSeconds(0.6f);
        Assert.Equal(0f, ui.ControlsGroup.alpha);
        Assert.Equal(0f, ui.HUDIndicatorGroup.alpha);
        ui.Focus(false);
        Assert.True(level.Input.CanControl);
        level.World.StepSeconds(1.1f);
        Assert.Equal(1f, ui.ControlsGroup.alpha);
        // Giving back control must not bring up the action button: it has to exist and still be
        // inactive.
        Assert.True(ui.ActionButton is { } b && !b.GameObject.ActiveSelf);
    }

    /// <summary>Frames (at 1/60 s) past the half second a new panel waits before it takes input.</summary>
    private const int PanelDelayFrames = 31;

    [Fact]
    public void PauseKeyTogglesAndSubmitPressesThePanelsFirstButton()
    {
        using var level = LevelWorld.Create(0).Started();
        var keys = new Keys();
        level.Engine.Input.AddSource(keys);
        keys.Next.Add("Pause");
        level.World.Step();
        Assert.True(level.UI.pausePanel!.ActiveSelf);
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        level.World.Step(PanelDelayFrames); // a panel takes keys once it has been shown for half a second
        // Only the chosen button is gold: moving right takes the colour from RESUME to RESTART.
        var resume = level.Find("Canvas/pausePanel/resume").GetComponent<Button>()!;
        var restart = level.Find("Canvas/pausePanel/Restart").GetComponent<Button>()!;
        // Taken while RESUME is the chosen button, so this is the colour that marks a selection in
        // the checks below.
        var gold = resume.normalColor;
        keys.Horizontal = 1;
        level.World.Step();
        // The axis has to return to 0 between pushes, because a held push moves the selection
        // once.
        keys.Horizontal = 0;
        level.World.Step();
        Assert.Equal((false, true), (resume.selected, restart.selected));
        Assert.Equal(gold, restart.normalColor);
        Assert.NotEqual(gold, resume.normalColor);
        keys.Horizontal = -1;
        level.World.Step();
        keys.Horizontal = 0;
        keys.Next.Add("Submit"); // back on the pause panel's first button: resume
        level.World.Step();
        Assert.False(level.UI.pausePanel.ActiveSelf);
        Assert.Equal(1f, level.Engine.Time.TimeScale);

        level.Manager.CurrentActivityComplete();
        keys.Next.Add("Pause"); // a finished mission is not paused
        level.World.Step();
        Assert.False(level.UI.pausePanel.ActiveSelf);
        var next = level.Find("Canvas/MissionCompletePanel/next").GetComponent<Button>()!;
        var menu = level.Find("Canvas/MissionCompletePanel/gotomenu").GetComponent<Button>()!;
        // The panel's first button is selected as soon as it opens, before the panel takes any
        // input.
        Assert.True(next.selected);
        level.World.Step(PanelDelayFrames);
        // Right moves the selection once per push (held, it stays), around the ends; Submit presses the selected.
        keys.Horizontal = 1;
        level.World.Step(5);
        Assert.Equal((false, true), (next.selected, menu.selected));
        keys.Horizontal = 0;
        level.World.Step();
        // A second push from the last of the two buttons wraps round to the first.
        keys.Horizontal = 1;
        level.World.Step();
        keys.Horizontal = 0;
        Assert.Equal((true, false), (next.selected, menu.selected));
        keys.Next.Add("Submit");
        level.World.Step();
        Assert.True(level.UI.IsLeaving);
        Assert.Equal("GamePlay", level.UI.operation!.SceneName);
        // Completing mission 0 stored 1, and pressing next kept it.
        Assert.Equal(1, level.Engine.Prefs.GetInt("Activity"));
    }

    [Fact]
    public void SubmitOnTheLevelFailedPanelRestartsTheMission()
    {
        using var level = LevelWorld.Create(2).Started();
        var keys = new Keys();
        level.Engine.Input.AddSource(keys);
        // Differs on purpose from the running mission 2, so the final check shows that restarting
        // writes the running mission's index back.
        level.Engine.Prefs.SetInt("Activity", 5);
        // Opened directly, without failing the mission, so the test covers the panel's own input
        // delay and its button.
        level.UI.levelfailpanel!.SetActive(true);
        level.World.Step();
        // An Enter the frame after the panel opens (meant for the game, the panel unseen) is not taken, nor a
        // click; from half a second of real time on, it is.
        keys.Next.Add("Submit");
        level.World.Step();
        Assert.False(level.UI.IsLeaving);
        var restart = level.UI.levelfailpanel.GetComponentInChildren<Button>()!;
        Assert.False(restart.IsInteractable);
        level.World.Step(PanelDelayFrames);
        Assert.True(restart.IsInteractable);
        keys.Next.Add("Submit");
        level.World.Step();
        Assert.True(level.UI.IsLeaving);
        Assert.Equal(2, level.Engine.Prefs.GetInt("Activity"));
    }

    [Fact]
    public void HiddenAndLockedButtonsTakeNoClick()
    {
        using var level = LevelWorld.Create(0).Started();
        level.World.StepSeconds(0.2f);
        var ui = level.Engine.GetSystem<UISystem>()!;
        var pause = level.Find("Canvas/HUD/pause").GetComponent<Button>()!;
        // Press and release each get their own frame, so the UI sees the button go down and come
        // up at the same spot.
        void Click(Button b) { ui.SetPointer(b.Rect.Center, true); level.World.Step(); ui.SetPointer(b.Rect.Center, false); level.World.Step(); }
        level.UI.Focus(true); // the indicators are faded and locked
        Click(pause);
        Assert.False(level.UI.pausePanel!.ActiveSelf);
        level.UI.Focus(false);
        // The same click works once focus is given back, which shows that the lock, and not the
        // aim of the click, stopped the first one.
        Click(pause);
        Assert.True(level.UI.pausePanel.ActiveSelf);
        // The pause panel's backdrop covers the HUD: its pause button cannot be reached.
        level.UI.pausePanel.SetActive(false);
        level.Fade.DoFading(FadingMode.FadeIn, 1, 5); // a fade swallows the pointer
        // The panel was hidden directly and not through resume(), so game time is still stopped
        // from the pause and is started by hand.
        level.Engine.Time.TimeScale = 1;
        level.World.Step();
        Assert.True(level.Fade.IsFading, string.Join("|", level.Engine.Log.Entries.Select(e => e.Text)));
        // The fader is the topmost image at the pause button's centre, which is why the click
        // below does not reach the button.
        Assert.Same(level.Find("Fading/Fader").GetComponent<Image>(), ui.HitTest(pause.Rect.Center));
        Click(pause);
        Assert.False(level.UI.pausePanel.ActiveSelf);
    }

    [Fact]
    public void TheLoadingOverlayIsDrawnOverTheScreenFadeWhileTheSceneryArrives()
    {
        // Wired as the level's content wires it: the loader shows the HUD's overlay while the scenery loads.
        using var level = LevelWorld.Create(0, fadeOnLoad: true, configure: s =>
            s.FindPath("EnvironmentSceneLoadManager")!.GetComponent<EnvironmentSceneLoadManager>()!.Loading = s.FindPath("Canvas/Loading"));
        // One frame and no call to Started, which would wait for the scenery and miss the time in
        // which the overlay is shown.
        level.World.Step();
        Assert.True(level.Find("Canvas/Loading").ActiveInHierarchy);
        // The fader is fully opaque here, so the overlay can be seen only if it is drawn above it.
        Assert.Equal(1f, level.Fade.Fader!.alpha);
        var ui = level.Engine.GetSystem<UISystem>()!;
        // Lays out the canvas first, so that the hit test works with the current rectangles of the
        // overlay.
        ui.Layout();
        Assert.Same(level.Find("Canvas/Loading/Cover").GetComponent<Image>(), ui.HitTest(new System.Numerics.Vector2(ui.ScreenWidth / 2, ui.ScreenHeight / 2)));
    }

    [Fact]
    public void TheOnScreenControlsLieBeneathTheFadePanelsAndTheLoadingOverlay()
    {
        using var level = LevelWorld.Create(0, fadeOnLoad: true).Started();
        var controls = level.Find("Canvas/Controls").GetComponent<OnScreenControlsBinding>()!;
        level.World.Step();
        Assert.Equal((0f, false), (controls.AppliedAlpha, controls.AppliedInteractable)); // covered by the opening fade
        // The opening fade takes two seconds in all, so after three the controls are uncovered.
        level.World.StepSeconds(3f);
        Assert.Equal((1f, true), (controls.AppliedAlpha, controls.AppliedInteractable));
        level.UI.pause();
        level.World.Step();
        // The controls are dimmed by the share that the panel covers, compared to three decimals.
        Assert.Equal(1f - UIManager.PanelCover, controls.AppliedAlpha, 3);
        Assert.False(controls.AppliedInteractable);
        // Restarting brings up the loading overlay, which hides the controls completely where the
        // pause panel only dimmed them.
        level.UI.Restart();
        level.World.Step();
        Assert.Equal((0f, false), (controls.AppliedAlpha, controls.AppliedInteractable));
    }
}
