using Marshfang.Platform.Hosting;

namespace Marshfang.Platform.Tests.Rendering;

public class ScreenshotSummaryTests
{
    [Fact]
    public void A_flat_frame_has_one_colour_and_no_spread_and_a_checkerboard_the_most()
    {
        var flat = ScreenshotSummary.Of("f.png", 4, 4, Enumerable.Repeat(0xFF1E1C18u, 16).ToArray());
        Assert.Equal(1, flat.Colors);
        Assert.Equal(0.0, flat.LumaSpread, 3);

        // Black and white pixels in equal numbers: brightness 0 and 255 about a mean of 127.5. Alpha is ignored.
        var board = Enumerable.Range(0, 16).Select(i => i % 2 == 0 ? 0xFF000000u : (i % 4 == 1 ? 0xFFFFFFFFu : 0x00FFFFFFu)).ToArray();
        var checker = ScreenshotSummary.Of("c.png", 4, 4, board);
        Assert.Equal(2, checker.Colors);
        Assert.Equal(127.5, checker.LumaSpread, 3);
    }
}
