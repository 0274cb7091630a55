namespace Marshfang.Platform.Hosting;

/// <summary>What a saved screenshot shows, in two numbers: a flat (one-colour) frame has 1 colour and a spread of 0.</summary>
/// <param name="Colors">Distinct colours in the picture.</param>
/// <param name="LumaSpread">Standard deviation of the pixels' brightness, 0 to 255.</param>
public sealed record ScreenshotSummary(string File, int Width, int Height, int Colors, double LumaSpread)
{
    /// <summary>Summarises RGBA pixels (one 32-bit value each, red in the low byte).</summary>
    public static ScreenshotSummary Of(string file, int width, int height, ReadOnlySpan<uint> pixels)
    {
        var colors = new HashSet<uint>();
        double sum = 0, sumSq = 0;
        foreach (var p in pixels)
        {
            colors.Add(p | 0xFF000000u);
            double luma = 0.2126 * (p & 0xFF) + 0.7152 * ((p >> 8) & 0xFF) + 0.0722 * ((p >> 16) & 0xFF);
            sum += luma;
            sumSq += luma * luma;
        }
        int n = Math.Max(1, pixels.Length);
        double mean = sum / n;
        return new ScreenshotSummary(file, width, height, colors.Count, Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)));
    }
}
