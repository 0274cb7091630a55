/*
 * Tests the Mymanager helper that level events call for countdowns, catch feedback, blood effects,
 * slow motion, fog and the damage bar. Level builds the HUD, the helper and an Animals registry
 * filled with hidden objects, then runs two frames so the components can find each other. Tests
 * call the helper's methods, step frames of 0.1 s and look at which objects are active and what
 * the HUD shows. Catches made together are queued, so their results depend on how many frames have
 * run.
 */
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Missions;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class LevelHelperTests
{
    /// <summary>The level's HUD (health slider, countdown label, level-failed panel), the helper and the registry.</summary>
    private sealed class Level : IDisposable
    {
        public readonly HuntFixture F = new(frameTime: 0.1f);
        public readonly Mymanager Helper;
        public readonly Animals Animals;
        public readonly Slider Slider;
        public readonly GameObject FailPanel;
        public readonly Text TimeText;

        public Level()
        {
            var w = F.World;
            w.Create("GameManager").AddComponent<GameManager>();
            var canvas = w.Create("Canvas");
            var ui = canvas.AddComponent<UIManager>();
            Slider = w.Create("healthSlider", canvas.Transform).AddComponent<Slider>();
            ui.healthSlider = Slider;
            TimeText = w.Create("timetext", canvas.Transform).AddComponent<Text>();
            ui.timetext = TimeText;
            FailPanel = w.Create("levelfailpanel", canvas.Transform);
            FailPanel.SetActive(false);
            ui.levelfailpanel = FailPanel;
            Helper = w.Create("Mymanager").AddComponent<Mymanager>();
            Animals = w.Create("Animals").AddComponent<Animals>();
            // Fills each public GameObject field of the registry through reflection with an
            // inactive object of the same name, so a newly added field needs no change here.
            foreach (var f in typeof(Animals).GetFields().Where(f => f.FieldType == typeof(GameObject)))
            {
                var o = w.Create(f.Name);
                o.SetActive(false);
                f.SetValue(Animals, o);
            }
            w.Step(2);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 59.99 stays 00:59 and 95.5 gives 01:35. A time just below
    /// zero shows as 00:00.
    /// </summary>
    [Theory]
    [InlineData(95.5f, "01:35")]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(-0.05f, "00:00")]
    public void CountdownTextIsMinutesAndSeconds(float seconds, string text) => Assert.Equal(text, Mymanager.Format(seconds));

    [Fact]
    public void CountdownShowsOnTheHudStopsWhilePausedAndOpensTheLevelFailedPanelAfterZero()
    {
        using var l = new Level();
        // With no difficulty stored the time is taken as given, so one frame leaves 89.9 s, shown
        // as 01:29.
        l.Helper.starttimer(90f);
        Assert.Same(l.TimeText, l.Helper.Timetext);
        l.F.World.Step();
        Assert.Equal("01:29", l.TimeText.text);
        l.F.World.Engine.Time.TimeScale = 0f;
        l.F.World.Step(50);
        Assert.Equal(89.9f, l.Helper.timer, 3);
        l.F.World.Engine.Time.TimeScale = 1f;

        l.Helper.starttimer(0.25f); // a restart takes the new time
        // Three frames take 0.3 s from 0.25 s and leave the timer just below zero. The panel is
        // still closed then and opens on the following frame, which also ends the timed task.
        l.F.World.Step(3);
        Assert.False(l.FailPanel.ActiveSelf);
        Assert.True(l.Helper.timer <= 0f && l.Helper.TimeTaskCheck);
        l.F.World.Step();
        Assert.True(l.FailPanel.ActiveSelf);
        Assert.False(l.Helper.TimeTaskCheck);
    }

    /// <summary>
    /// Three farm catches fill 0.75 of the slider and four fill it completely, while the two
    /// roaming ones show their prey but add nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "RabbitShow", "ShowFox", "ShowStag", "ShowCrocodile", "RabbitShow" }, 1f)]
    [InlineData(new[] { "SheepShow", "ShowCow", "SheepShow", "SheepShow" }, 1f)]
    [InlineData(new[] { "showroamStag", "ShowroamFox" }, 0f)]
    [InlineData(new[] { "SheepShow", "ShowCow", "SheepShow" }, 0.75f)]
    public void CatchesTogetherPlayTheirWholeFeedbackOneAfterAnotherAndFillTheSlider(string[] catches, float filled)
    {
        // Frames of 0.1 s: each catch shows its prey and the blood for 3 s (30 frames), then counts; the next waits.
        using var l = new Level();
        // Maps each helper method to the object it should show. Stag and Fox appear twice because
        // two different methods show them.
        var prey = new Dictionary<string, GameObject?>
        {
            ["RabbitShow"] = l.Animals.Rabbit, ["ShowFox"] = l.Animals.Fox, ["ShowStag"] = l.Animals.Stag, ["ShowCrocodile"] = l.Animals.Crocodile,
            ["SheepShow"] = l.Animals.Sheep, ["ShowCow"] = l.Animals.cow, ["showroamStag"] = l.Animals.Stag, ["ShowroamFox"] = l.Animals.Fox,
        };
        // The catches are called by name within a single frame, so all but the first must wait in
        // the queue.
        foreach (var c in catches) typeof(Mymanager).GetMethod(c)!.Invoke(l.Helper, null);
        // The content's timer hides the blood on the view 3 s after each catch: the queue keeps it while catches wait.
        // Looked at half-way through each catch's 3 s.
        l.F.World.Step(15);
        // Checks fall at 1.5 s, 4.5 s, 7.5 s and so on, the middle of each 3 s turn, which avoids
        // depending on the exact frame where one catch gives way to the next.
        for (int i = 0; i < catches.Length; i++)
        {
            Assert.True(prey[catches[i]]!.ActiveSelf, $"catch {i} ({catches[i]}) is in the jaws");
            Assert.True(l.Animals.Blood!.ActiveSelf && l.Animals.BloodCamera!.ActiveSelf);
            // Both hide calls come in the middle of a catch and must have no effect: the camera
            // blood is checked at once, the other blood on the next round.
            l.Helper.HideCameraBlood();
            l.Helper.BloodHide();
            Assert.True(l.Animals.BloodCamera.ActiveSelf);
            l.F.World.Step(30);
        }
        l.F.World.Step(2);
        Assert.Equal(filled, l.Slider.value, 4);
        Assert.All(prey.Values, o => Assert.False(o!.ActiveSelf));
        Assert.False(l.Animals.Blood!.ActiveSelf);
        Assert.False(l.Animals.BloodCamera!.ActiveSelf);
        Assert.Equal(0, l.Helper.CatchesShowing);
    }

    [Fact]
    public void BloodStaysUntilHiddenAndKeptFoxStays()
    {
        using var l = new Level();
        l.Helper.BloodShow();
        l.Helper.ShowKeepFox();
        // Four seconds is longer than a catch's 3 s, so blood and fox shown by these methods are
        // not on that timer. With no catch waiting, BloodHide then works at once.
        l.F.World.Step(40);
        Assert.True(l.Animals.Blood!.ActiveSelf);
        Assert.True(l.Animals.Fox!.ActiveSelf);
        l.Helper.BloodHide();
        Assert.False(l.Animals.Blood.ActiveSelf);
    }

    [Fact]
    public void SlowMotionScalesTimeAndThePhysicsStepTogetherFogAndDamageBarSwitch()
    {
        using var l = new Level();
        var t = l.F.World.Engine.Time;
        l.Helper.slowMotionTimescale = 0.25f;
        l.Helper.StartSlowMotion();
        Assert.Equal(0.25f, t.TimeScale);
        // The physics step shrinks with the time scale: 0.02 s times 0.25 is 0.005 s. Stopping
        // must bring both back.
        Assert.Equal(0.005f, t.FixedDeltaTime, 6);
        l.Helper.StopSlowMotion();
        Assert.Equal(1f, t.TimeScale);
        Assert.Equal(0.02f, t.FixedDeltaTime, 6);

        l.Helper.EnableFog();
        Assert.True(l.F.World.Engine.RenderWorld.Settings.Fog);
        l.Helper.DisableFog();
        Assert.False(l.F.World.Engine.RenderWorld.Settings.Fog);

        var croc = l.F.World.Create("Croc");
        var player = croc.AddComponent<Player>();
        player.healbar = l.F.World.Create("healbar");
        // The helper is not handed the player, so it has to find it in the world to reach its bar.
        l.Helper.HideDamagebar();
        Assert.False(player.healbar.ActiveSelf);
    }
}
