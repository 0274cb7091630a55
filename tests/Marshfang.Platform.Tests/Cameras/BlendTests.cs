/*
 * Checks the two sources of a camera blend's weight: the built-in styles of CameraBlendDefinition
 * and the keyed BlendCurve that a custom style follows. Fixed expected numbers are compared with
 * what Weight and Evaluate return. No world or engine is built, so the tests share no state and
 * need no order.
 */
using Marshfang.Platform.Cameras;

namespace Marshfang.Platform.Tests.Cameras;

public class BlendTests
{
    // Weight at the start, a quarter, the middle, three quarters and the end of the blend.
    public static TheoryData<CameraBlendStyle, float[]> Curves => new()
    {
        { CameraBlendStyle.Linear, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f } },
        { CameraBlendStyle.EaseInOut, new[] { 0f, 0.15625f, 0.5f, 0.84375f, 1f } },
        { CameraBlendStyle.EaseIn, new[] { 0f, 0.296875f, 0.625f, 0.890625f, 1f } },
        { CameraBlendStyle.EaseOut, new[] { 0f, 0.109375f, 0.375f, 0.703125f, 1f } },
        { CameraBlendStyle.HardIn, new[] { 0f, 0.0625f, 0.25f, 0.5625f, 1f } },
        { CameraBlendStyle.HardOut, new[] { 0f, 0.4375f, 0.75f, 0.9375f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void EachStyleRunsFromZeroToOneAlongItsCurve(CameraBlendStyle style, float[] expected)
    {
        // The two-second duration shows that Weight takes the fraction of the blend and not
        // seconds: Weight(1) must already be 1.
        var def = new CameraBlendDefinition(style, 2f);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], def.Weight(i / 4f), 4);
        // Rises all the way and stays inside 0..1 outside the blend's time too.
        float last = -1f;
        for (int i = 0; i <= 100; i++)
        {
            float w = def.Weight(i / 100f);
            // The margin of 1e-6 lets float rounding pass without hiding a real drop; last starts
            // at -1 so that a first weight of 0 counts as rising.
            Assert.True(w >= last - 1e-6f, $"{style} falls at {i}%");
            last = w;
        }
        Assert.Equal(0f, def.Weight(-1f));
        Assert.Equal(1f, def.Weight(3f));
    }

    [Fact]
    public void ACutOrAZeroDurationIsFullWeightAtOnceAndCustomFollowsItsCurve()
    {
        Assert.Equal(1f, CameraBlendDefinition.Cut.Weight(0f));
        Assert.True(new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0f).IsCut);
        Assert.Equal(1f, new CameraBlendDefinition(CameraBlendStyle.Linear, 0f).Weight(0f));

        var step = new BlendCurve(new[] { new CurveKey(0, 0), new CurveKey(0.5f, 0.9f), new CurveKey(1, 1) }, CurveInterpolation.Linear);
        var custom = new CameraBlendDefinition(CameraBlendStyle.Custom, 1f, step);
        Assert.Equal(0f, custom.Weight(0f));
        // A quarter of the blend is half way between the keys 0 and 0.9, hence 0.45; at 0.75 it is
        // half way from 0.9 to 1, hence 0.95.
        Assert.Equal(0.45f, custom.Weight(0.25f), 4);
        Assert.Equal(0.95f, custom.Weight(0.75f), 4);
        Assert.Equal(1f, custom.Weight(1f));
        // A custom style without a curve blends linearly; a curve overshooting 1 is held to 1.
        Assert.Equal(0.3f, new CameraBlendDefinition(CameraBlendStyle.Custom, 1f).Weight(0.3f), 5);
        var overshoot = new BlendCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1.4f), new CurveKey(1, 1));
        Assert.Equal(1f, new CameraBlendDefinition(CameraBlendStyle.Custom, 1f, overshoot).Weight(0.5f));
    }

    [Fact]
    public void CurvesInterpolateSmoothOrLinearAndHoldTheirEnds()
    {
        var smooth = BlendCurve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(0f, smooth.Evaluate(-5));
        Assert.Equal(5f, smooth.Evaluate(1), 4);
        // The curve spans times 0 to 2, so time 0.5 is a quarter of it: 3 × 0.0625 − 2 × 0.015625
        // = 0.15625, times the height of 10.
        Assert.Equal(10f * 0.15625f, smooth.Evaluate(0.5f), 4); // flat ends: a smoothstep
        Assert.Equal(10f, smooth.Evaluate(99));

        // Keys given out of order are sorted; interior tangents follow the neighbours.
        var three = new BlendCurve(new CurveKey(2, 2), new CurveKey(0, 0), new CurveKey(1, 1));
        Assert.Equal(1f, three.Evaluate(1f), 5);
        // With a flat tangent at the middle key the value at 1.1 would be only about 1.03; a slope
        // of 1 there carries it past 1.05.
        Assert.True(three.Evaluate(1.1f) > 1.05f);
        Assert.Equal(0.5f, BlendCurve.Linear(0, 0, 1, 1).Evaluate(0.5f));
        Assert.Equal(0f, new BlendCurve().Evaluate(0.3f));
        Assert.Throws<ArgumentException>(() => new BlendCurve(new CurveKey(1, 0), new CurveKey(1, 2)));
    }
}
