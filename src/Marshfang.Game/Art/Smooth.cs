/*
 * Stateless float blending: Step clamps its ramp to 0..1, while Lerp extrapolates.
 */
namespace Marshfang.Game.Art;

internal static class Smooth
{
    public static float Step(float e0, float e1, float x)
    {
        // With e0 above e1 the ramp falls.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
