/*
 * Checks the timing of the screen fade by stepping a headless level and reading the overlay's
 * opacity, its blocking of raycasts and the end event. Each test builds its own LevelWorld, lets a
 * fade start on load or calls it directly, and then advances the world by fixed amounts of time.
 * The amounts lie a little before or after the expected moments, so whole frames cannot tip a
 * check.
 */
using Marshfang.Game.Framework;
using Marshfang.Game.Tests.Missions;

namespace Marshfang.Game.Tests.Framework;

public sealed class FadingTests
{
    [Fact]
    public void TheLevelStartCoversForASecondThenUncoversWithinASecondOnce()
    {
        int ends = 0;
        using var level = LevelWorld.Create(0, fadeOnLoad: true, configure: s =>
            s.FindPath("Fading")!.GetComponent<Fading>()!.OnFadeEnd.AddListener(() => ends++));
        var fader = level.Fade.Fader!;
        level.World.StepSeconds(0.95f);
        Assert.Equal(1f, fader.alpha);
        Assert.True(fader.blocksRaycasts);
        // Now 1.5 seconds in: one second fully covered, then half of a one-second fade, so the
        // opacity should be near 0.5.
        level.World.StepSeconds(0.55f);
        Assert.InRange(fader.alpha, 0.4f, 0.6f);
        level.World.StepSeconds(0.55f);
        Assert.Equal(0f, fader.alpha);
        Assert.False(fader.blocksRaycasts);
        Assert.True(fader.GameObject.ActiveSelf);
        // Extra time after the end, to show that the event is not raised again.
        level.World.StepSeconds(2f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void WithoutFadeOnLoadTheOverlayKeepsTheScenesOpacity()
    {
        // 0.3 is neither end of a fade, so any fade that ran would change it.
        using var level = LevelWorld.Create(0, configure: s => s.FindPath("Fading/Fader")!.GetComponent<Marshfang.Platform.UI.CanvasGroup>()!.alpha = 0.3f);
        level.World.StepSeconds(3f);
        Assert.Equal(0.3f, level.Fade.Fader!.alpha);
        Assert.False(level.Fade.IsFading);
    }

    [Fact]
    public void AFadeInBlocksFromItsFirstFrameAndAnInterruptedFadeNeverEnds()
    {
        var ends = new List<string>();
        using var level = LevelWorld.Create(0).Started();
        var fading = level.Fade;
        // Records the opacity at each end, which tells the fades apart: "0" for a fade out, "1"
        // for a fade in.
        fading.OnFadeEnd.AddListener(() => ends.Add(fading.Fader!.alpha.ToString()));
        fading.DoFading(FadingMode.FadeIn, 2, 0);
        Assert.Equal(0f, fading.Fader!.alpha);
        Assert.True(fading.Fader.blocksRaycasts);
        // At speed 2 a full fade takes half a second, so this one is still under way.
        level.World.StepSeconds(0.3f);
        // Cut short: the new fade jumps to its own start opacity; the first never reports its end.
        fading.DoFading(FadingMode.FadeOut, 2, 0);
        Assert.Equal(1f, fading.Fader.alpha);
        level.World.StepSeconds(0.6f);
        Assert.Equal(new[] { "0" }, ends);
        fading.DoFading(FadingMode.FadeIn, 2, 0);
        level.World.StepSeconds(0.55f);
        Assert.Equal(1f, fading.Fader.alpha);
        Assert.Equal(new[] { "0", "1" }, ends);
    }

    [Fact]
    public void AFadeHoldsWhileTimeIsStoppedAndACallWithNoSpeedStillEnds()
    {
        using var level = LevelWorld.Create(0, configure: s =>
        {
            var call = new Marshfang.Platform.Scenes.GameObject("FadeCallHolder", s).AddComponent<FadeCall>();
            (call.Mode, call.Speed, call.wait) = (FadingMode.FadeIn, 1f, 0f);
        }).Started();
        var fading = level.Fade;
        level.Find("FadeCallHolder").GetComponent<FadeCall>()!.Fade();
        // Half of a one-second fade, so the held value lies between the ends and a fade that went
        // on would show.
        level.World.StepSeconds(0.5f);
        level.UI.pause();
        float held = fading.Fader!.alpha;
        level.World.StepSeconds(3f);
        Assert.Equal(held, fading.Fader.alpha);
        level.UI.resume();
        level.World.StepSeconds(2f);
        Assert.Equal(1f, fading.Fader.alpha);

        // Speed zero must not leave the fade running for ever: three frames are enough to reach
        // the end.
        fading.DoFading(FadingMode.FadeOut, 0, 0);
        level.World.Step(3);
        Assert.Equal(0f, fading.Fader.alpha);
        Assert.False(fading.IsFading);
    }
}
