using Marshfang.Game.Settings;
using Marshfang.Platform.Content;

namespace Marshfang.Game.Tests.UI;

public class AccessSettingsTests
{
    // How each kind of sight sees a colour (linear-light approximations of full protanopia, deuteranopia and
    // tritanopia), applied to the palettes' sRGB values as they are drawn.
    private static readonly float[][,] Sight =
    {
        new float[,] { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } },
        new float[,] { { 0.152f, 1.053f, -0.205f }, { 0.115f, 0.786f, 0.099f }, { -0.004f, -0.048f, 1.052f } },
        new float[,] { { 0.367f, 0.861f, -0.228f }, { 0.280f, 0.673f, 0.047f }, { -0.012f, 0.043f, 0.969f } },
        new float[,] { { 1.256f, -0.077f, -0.179f }, { -0.078f, 0.931f, 0.148f }, { 0.005f, 0.691f, 0.304f } },
    };

    private static (float, float, float) Seen(Color c, int kind)
    {
        var m = Sight[kind];
        float r = m[0, 0] * c.R + m[0, 1] * c.G + m[0, 2] * c.B;
        float g = m[1, 0] * c.R + m[1, 1] * c.G + m[1, 2] * c.B;
        float b = m[2, 0] * c.R + m[2, 1] * c.G + m[2, 2] * c.B;
        return (Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(b, 0, 1));
    }

    /// <summary>
    /// How far apart two colours' hues look to a kind of sight: the distance of their chromaticities (each channel's
    /// share of the whole) after the sight's transform. Brightness alone is left out: a bar that only darkens is
    /// what the palettes are there to avoid.
    /// </summary>
    private static float Apart(Color a, Color b, int kind)
    {
        static (float, float) Chroma((float R, float G, float B) c)
        {
            float sum = c.R + c.G + c.B + 1e-6f;
            return (c.R / sum, c.G / sum);
        }
        var (x1, y1) = Chroma(Seen(a, kind));
        var (x2, y2) = Chroma(Seen(b, kind));
        return MathF.Sqrt((x1 - x2) * (x1 - x2) + (y1 - y2) * (y1 - y2));
    }

    private const float Distinct = 0.1f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_palette_keeps_the_pairs_that_matter_apart_for_its_kind_of_sight(int kind)
    {
        var p = AccessSettings.Palettes[kind];
        // Health full against low, calm and wary against alarmed, the struggle's two bars.
        foreach (var (name, x, y) in new[] { ("health", p.Good, p.Bad), ("calm/alarm", p.Calm, p.Alarm), ("wary/alarm", p.Wary, p.Alarm), ("prey/grip", p.Prey, p.Grip) })
            Assert.True(Apart(x, y, kind) > Distinct, $"{name}: {Apart(x, y, kind):0.000}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_designed_health_colours_run_together_for_red_and_green_blindness(int kind)
    {
        // What the palettes answer: the measure above fails the designed green-to-red bar.
        var p = AccessSettings.Palettes[0];
        Assert.True(Apart(p.Good, p.Bad, kind) < Distinct);
        Assert.True(Apart(p.Calm, p.Alarm, kind) < 2 * Distinct);
    }
}
