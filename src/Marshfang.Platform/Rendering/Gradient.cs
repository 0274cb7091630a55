/*
 * Finds a colour by walking the keys in list order up to the first at or past t, so they must be
 * kept in ascending time.
 */
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Rendering;

/// <summary>A colour ramp over 0..1 from keys (linear between keys, held beyond the ends).</summary>
public sealed class Gradient
{
    public List<GradientKey> keys = new() { new(0, Color.White), new(1, Color.White) };

    public Gradient() { }
    public Gradient(Color start, Color end) { keys = new() { new(0, start), new(1, end) }; }

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        GradientKey prev = keys[0];
        if (t <= prev.time) return prev.color;
        for (int i = 1; i < keys.Count; i++)
        {
            var k = keys[i];
            if (t <= k.time)
            {
                float span = k.time - prev.time;
                // Between keys at 0.2 and 0.6, t = 0.3 blends 0.1 / 0.4 = 0.25 of the way.
                return Color.Lerp(prev.color, k.color, span > 1e-6f ? (t - prev.time) / span : 1f);
            }
            prev = k;
        }
        return prev.color;
    }
}
