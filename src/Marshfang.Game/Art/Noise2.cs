namespace Marshfang.Game.Art;

/// <summary>Seeded 2D value noise and its fractal sum: the same seed always gives the same ground.</summary>
public sealed class Noise2
{
    private readonly int[] _perm = new int[512];
    private readonly float[] _values = new float[256];

    public Noise2(int seed)
    {
        var rng = new Random(seed);
        var p = new int[256];
        for (int i = 0; i < 256; i++) { p[i] = i; _values[i] = (float)rng.NextDouble(); }
        for (int i = 255; i > 0; i--) { int j = rng.Next(i + 1); (p[i], p[j]) = (p[j], p[i]); }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    /// <summary>Smooth noise in 0..1.</summary>
    public float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        float a = Value(xi, yi), b = Value(xi + 1, yi), c = Value(xi, yi + 1), d = Value(xi + 1, yi + 1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    private float Value(int x, int y) => _values[_perm[(_perm[x & 255] + y) & 511]];

    /// <summary>Sum of <paramref name="octaves"/> octaves, each half the size and half the weight, in 0..1.</summary>
    public float Fractal(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(x, y) * amp;
            norm += amp;
            amp *= 0.5f;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f - 9.7f;
        }
        return sum / norm;
    }
}
