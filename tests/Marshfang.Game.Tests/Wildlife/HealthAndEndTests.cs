/*
 * Checks how creatures lose health and how bodies and helper objects come to their end, frame by
 * frame. The Creature helper wires an EnemyHealth to a hidden bar and its slider and steps once,
 * so tests start from a settled state; they then change the health, step, and compare slider, bar
 * and destruction. The remaining tests build a RagDoll, Destruct or DestroyCam directly, with
 * FrameCounter showing whether an object reached its own Update.
 */
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Wildlife;

/// <summary>Counts the frames its object lived through to its own Update.</summary>
public sealed class FrameCounter : Component
{
    public int updates;
    protected override void Update() => updates++;
}

[Collection("Game")]
public class HealthAndEndTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using on
    /// w.
    /// </summary>
    private static (HeadlessWorld World, EnemyHealth Health, Slider Slider, GameObject Bar) Creature(float maxHealth = 100f, float sliderMax = 1f)
    {
        var w = GameWorld.Create();
        var bar = w.Create("HealthBar");
        var slider = bar.AddComponent<Slider>();
        slider.maxValue = sliderMax;
        // Hidden from the start, so a bar found active later was shown by EnemyHealth.
        bar.SetActive(false);
        var creature = w.Create("Creature");
        var health = creature.AddComponent<EnemyHealth>();
        health.MaxHealth = maxHealth;
        health.HealthBarUI = bar;
        health.Slider = slider;
        w.Step();
        return (w, health, slider, bar);
    }

    [Fact]
    public void FullHealthKeepsTheBarHiddenAndAnyHurtShowsItForGood()
    {
        var (w, health, slider, bar) = Creature();
        using var _ = w;
        Assert.Equal(100f, health.Health);
        w.Step(3);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(1f, slider.value);
        // Half a point is enough to show the bar: 99.5 / 100 puts the slider at 0.995. Refilling
        // to 100 below must not hide it again.
        health.Health = 99.5f;
        w.Step();
        Assert.True(bar.ActiveSelf);
        Assert.Equal(0.995f, slider.value, 5);
        health.Health = 100f;
        w.Step();
        Assert.True(bar.ActiveSelf);
        Assert.False(health.IsDestroyed);
    }

    [Fact]
    public void BitesTakeHealthUntilItRunsOutThenTheDeathEventFiresOnceAsItGoes()
    {
        var (w, health, slider, _) = Creature();
        using var _w = w;
        int deaths = 0;
        health.OnDeath.AddListener(() => deaths++);
        // Three bites of 25 leave 25 of 100, so the slider reads 0.25 and the creature still
        // lives.
        for (int i = 0; i < 3; i++) { health.TakeDamage(25f); w.Step(); }
        Assert.Equal(25f, health.Health);
        Assert.Equal(0.25f, slider.value, 5);
        Assert.Equal(0, deaths);
        // This bite brings health to exactly 0; the second one arrives before the next step, and
        // the listener must still run only once.
        health.TakeDamage(25f);
        health.TakeDamage(25f); // a bite in the same frame changes nothing more
        w.Step();
        Assert.Equal(1, deaths);
        Assert.True(health.IsDestroyed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void HealthAtOrBelowZeroRemovesTheCreatureInThatFrame(float value)
    {
        // Exactly 0 is tested beside -5 because a check for health below zero alone would leave
        // the creature standing at 0.
        var (w, health, _, _) = Creature();
        using var __ = w;
        health.Health = value;
        w.Step();
        Assert.True(health.GameObject.IsDestroyed);
    }

    [Fact]
    public void OverfullHealthReachesTheBarForOneFrameThenIsClamped()
    {
        // A bar that reaches past 1 shows what the step handed it.
        var (w, health, slider, _) = Creature(sliderMax: 2f);
        using var _ = w;
        health.Health = 150f;
        w.Step();
        // The slider gets 150 / 100 = 1.5 before health is cut back to 100. Clamping first would
        // show 1 already in this frame.
        Assert.Equal(1.5f, slider.value, 5);
        Assert.Equal(100f, health.Health);
        w.Step();
        Assert.Equal(1f, slider.value, 5);
    }

    [Fact]
    public void HealthreduceRemovesTheCreatureWithinTheCall()
    {
        var (w, health, slider, _) = Creature();
        using var _ = w;
        // No step follows, so the checks see the call's own effect: it empties the slider and
        // destroys the object but leaves Health at 100.
        health.Healthreduce();
        Assert.True(health.GameObject.IsDestroyed);
        Assert.Equal(0f, slider.value);
        Assert.Equal(100f, health.Health);
    }

    [Fact]
    public void RagDollGoesLimpOnTheFirstFramePastItsTime()
    {
        // Quarter seconds add up exactly in floating point, so the counter can be compared for
        // equality below.
        using var w = GameWorld.Create(frameTime: 0.25f);
        var root = w.Create("Body");
        var animator = root.AddComponent<Animator>();
        var doll = root.AddComponent<RagDoll>();
        var limb = w.Create("Limb", root.Transform);
        var limbBody = limb.AddComponent<Rigidbody>();
        limbBody.IsKinematic = true;
        w.Step();
        Assert.InRange(doll.time, 1f, 4f);

        // Replaces the random time only after the first step, by which it has been drawn; set
        // earlier, it could be overwritten.
        doll.time = 0.75f;
        Assert.Equal(0.25f, doll.counter);
        // The counter goes from 0.25 to 0.75, equal to the time, and the body is still animated.
        // Only the next step, at 1.0, is past it.
        w.Step(2);
        Assert.Equal(doll.time, doll.counter);
        Assert.True(animator.Enabled);
        Assert.True(limbBody.IsKinematic);
        w.Step();
        Assert.False(animator.Enabled);
        Assert.False(limbBody.IsKinematic);
        // Switching the animator back on shows that the limp state is applied again on later
        // frames, not just once.
        animator.Enabled = true;
        w.Step();
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void RagDollDrawsTimesAcrossItsWholeRange()
    {
        using var w = GameWorld.Create();
        var dolls = Enumerable.Range(0, 200).Select(i => w.Create("D" + i).AddComponent<RagDoll>()).ToList();
        w.Step();
        Assert.All(dolls, d => Assert.InRange(d.time, 1f, 4f));
        // With even draws, each end band is a fifteenth of the range, so 200 dolls miss one about
        // once in a million runs.
        Assert.True(dolls.Min(d => d.time) < 1.2f && dolls.Max(d => d.time) > 3.8f);
        // Whole-number draws would give only a handful of distinct times.
        Assert.True(dolls.Select(d => d.time).Distinct().Count() > 150);
    }

    [Fact]
    public void DestructLeavesAtTheEndOfItsFirstFrameAndDestroyCamAtOnce()
    {
        using var w = GameWorld.Create();
        var late = w.Create("Late");
        var lateCount = late.AddComponent<FrameCounter>();
        late.AddComponent<Destruct>();
        var early = w.Create("Early");
        // DestroyCam goes on before the counter and removes the object before that counter's
        // Update, hence 0 against 1 for the late object.
        early.AddComponent<DestroyCam>();
        var earlyCount = early.AddComponent<FrameCounter>();
        w.Step();
        Assert.True(late.IsDestroyed);
        Assert.True(early.IsDestroyed);
        Assert.Equal(1, lateCount.updates);
        Assert.Equal(0, earlyCount.updates);
    }
}
