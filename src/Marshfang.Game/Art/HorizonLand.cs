using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;

namespace Marshfang.Game.Art;

/// <summary>
/// Land beyond the playable ground, out to the fog: a coarse ring of gentle hills around the height field that
/// starts at the field's own edge heights (and tucks a little under the field, so no seam shows the sky). Drawn
/// only: nothing stands or walks on it.
/// </summary>
public static class HorizonLand
{
    /// <summary>Metres the land reaches beyond the field's edge.</summary>
    public const float Reach = 700f;

    public static MeshData Build(HeightField field, SwampLayout shape, int seed)
    {
        var noise = new Noise2(seed * 31 + 5);
        float x0 = field.Origin.X, z0 = field.Origin.Z, x1 = x0 + field.SizeX, z1 = z0 + field.SizeZ;
        // Cells the field's sides divide into a whole number of, growing coarser with distance.
        int inner = 8;
        float step = MathF.Max(field.SizeX, field.SizeZ) / inner;
        var lines = new List<float>();
        for (float d = step; d < Reach; d *= 1.45f) lines.Add(d);
        lines.Add(Reach);
        var xs = Axis(x0, x1, step, lines);
        var zs = Axis(z0, z1, step, lines);

        float Height(float x, float z)
        {
            float dx = MathF.Max(MathF.Max(x0 - x, x - x1), 0f), dz = MathF.Max(MathF.Max(z0 - z, z - z1), 0f);
            float outside = MathF.Sqrt(dx * dx + dz * dz);
            float cx = Math.Clamp(x, x0, x1), cz = Math.Clamp(z, z0, z1);
            // Inside (under the field's edge band) a little below the field, so the field always covers it.
            if (outside <= 0f) return field.SampleHeight(cx, cz) - 0.5f;
            float edge = MathF.Max(field.SampleHeight(cx, cz), SwampLayout.WaterLevel + 0.3f);
            float hills = 1.5f + 14f * noise.Fractal(x / 160f, z / 160f, 3) * Smooth.Step(40f, 260f, outside);
            return Smooth.Lerp(edge, hills, Smooth.Step(0f, 90f, outside));
        }

        var b = new MeshBuilder();
        for (int j = 0; j + 1 < zs.Count; j++)
            for (int i = 0; i + 1 < xs.Count; i++)
            {
                float ax = xs[i], bx = xs[i + 1], az = zs[j], bz = zs[j + 1];
                // Cells well inside the field are left out; the band along its edge stays, under the field.
                bool insideX = ax >= x0 + step * 0.99f && bx <= x1 - step * 0.99f;
                bool insideZ = az >= z0 + step * 0.99f && bz <= z1 - step * 0.99f;
                if (insideX && insideZ) continue;
                var p00 = new Vector3(ax, Height(ax, az), az);
                var p10 = new Vector3(bx, Height(bx, az), az);
                var p01 = new Vector3(ax, Height(ax, bz), bz);
                var p11 = new Vector3(bx, Height(bx, bz), bz);
                Color C(Vector3 p) => Colour(shape, p, noise);
                // Clockwise seen from above: faces point up.
                b.Tri(p00, p11, p10, C(p00), C(p11), C(p10));
                b.Tri(p00, p01, p11, C(p00), C(p01), C(p11));
            }
        return b.Build("horizon");
    }

    private static List<float> Axis(float a, float c, float step, List<float> beyond)
    {
        var list = new List<float>();
        for (int k = beyond.Count - 1; k >= 0; k--) list.Add(a - beyond[k]);
        for (float v = a; v < c - step * 0.5f; v += step) list.Add(v);
        list.Add(c);
        foreach (var d in beyond) list.Add(c + d);
        return list;
    }

    private static Color Colour(SwampLayout shape, Vector3 p, Noise2 noise)
    {
        float n = noise.Sample(p.X / 90f, p.Z / 90f);
        var grass = new Color(0.4f, 0.46f, 0.24f);
        var dry = new Color(0.58f, 0.55f, 0.32f);
        var wood = new Color(0.27f, 0.36f, 0.18f);
        var c = n < 0.4f ? Color.Lerp(wood, grass, n / 0.4f) : Color.Lerp(grass, dry, (n - 0.4f) / 0.6f);
        return c;
    }
}
