using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;

namespace Marshfang.Game.Art;

/// <summary>
/// The shape of the ground, in code. North is +Z, water level is 0. The places of the delta are fixed here, so
/// markers and later missions can rely on them; only the small bumps depend on the seed.
/// </summary>
public sealed class SwampLayout
{
    public const float WaterLevel = 0f;

    // Places of the delta (world XZ).
    public static readonly Vector2 MudFlats = new(-115, -110);
    public static readonly Vector2 LotusLake = new(108, 22);
    public static readonly Vector2 IslandNorth = new(94, 42);
    public static readonly Vector2 IslandSouth = new(126, 4);
    public static readonly Vector2 FishersLanding = new(150, 80);
    public static readonly Vector2 SavannahRise = new(-115, 115);
    public static readonly Vector2 WaterHole = new(-120, 92);
    public const float WaterHoleLevel = 4.6f;
    public static readonly Vector2 FoxWood = new(112, -112);
    public static readonly Vector2 RivalsLagoon = new(-4, 168);
    public const float FordZ = -5f;

    private readonly Noise2 _noise;
    private readonly int _seed;
    public TerrainLayout Layout { get; }

    /// <summary>Whether the islands have their beaches (the ground the plants are planned on has none).</summary>
    public bool Beaches { get; init; } = true;

    public SwampLayout(TerrainLayout layout, int seed)
    {
        Layout = layout;
        _seed = seed;
        _noise = new Noise2(seed);
    }

    /// <summary>The same ground without the islands' beaches.</summary>
    public SwampLayout WithoutBeaches() => new(Layout, _seed) { Beaches = false };

    public float Size => Layout == TerrainLayout.Delta ? 400f : 80f;

    /// <summary>Centre line of the river at a given north-south position.</summary>
    public static float RiverX(float z) => -8f + 9f * MathF.Sin(z / 47f) + 11f * MathF.Sin(z / 101f + 1.1f);

    /// <summary>River width (15 to 30 m), wider at the ford.</summary>
    public static float RiverWidth(float z) => 21f + 5f * MathF.Sin(z / 33f + 0.4f) + 12f * (1 - Smooth.Step(0, 18, MathF.Abs(z - FordZ)));

    public float Height(float x, float z) => Layout == TerrainLayout.Delta ? Delta(x, z) : Playground(x, z);

    private float Delta(float x, float z)
    {
        float n = _noise.Fractal(x / 38f, z / 38f);
        float fine = _noise.Sample(x / 9f + 40, z / 9f - 13);
        // Low and wet in the south, rising to the north-west.
        float nw = Smooth.Step(-60, 230, (-x + z) * 0.7071f);
        float h = 1.1f + (n - 0.5f) * 1.6f + nw * 5.5f + (fine - 0.5f) * 0.3f;
        // Savannah: rolling swells.
        float sav = 1 - Smooth.Step(60, 120, Vector2.Distance(new(x, z), SavannahRise));
        h += sav * (_noise.Fractal(x / 55f + 7, z / 55f + 3, 3) - 0.5f) * 5f;
        // The water hole sits in a flat dip.
        float dh = Vector2.Distance(new(x, z), WaterHole);
        h = Smooth.Lerp(h, WaterHoleLevel + 0.6f, 1 - Smooth.Step(10, 26, dh));
        h = Smooth.Lerp(h, WaterHoleLevel - 1.4f, 1 - Smooth.Step(4, 9, dh));
        // Mud flats: nearly level, with shallow pools, and small hummocks and runnels a few metres across so the
        // mud is shaped as finely as the ground around it.
        float mf = 1 - Smooth.Step(45, 85, Vector2.Distance(new(x, z), MudFlats));
        float pools = _noise.Fractal(x / 13f - 21, z / 13f + 5, 2);
        float hummocks = (_noise.Sample(x / 6f + 11, z / 6f - 7) - 0.5f) * 0.24f + (fine - 0.5f) * 0.16f;
        h = Smooth.Lerp(h, 0.45f + (n - 0.5f) * 0.4f + hummocks - Smooth.Step(0.56f, 0.66f, pools) * 0.85f, mf);
        // Fox Wood: gentle hummocks.
        float fw = 1 - Smooth.Step(50, 90, Vector2.Distance(new(x, z), FoxWood));
        h += fw * (fine - 0.3f) * 1.2f;
        // Fisher's Landing: a level shelf by the lake.
        float fl = 1 - Smooth.Step(18, 34, Vector2.Distance(new(x, z), FishersLanding));
        h = Smooth.Lerp(h, 1.4f, fl);
        // Cliffs around the rival's lagoon.
        float dl = Vector2.Distance(new(x, z), RivalsLagoon);
        h += Smooth.Step(24, 34, dl) * (1 - Smooth.Step(46, 64, dl)) * (9f + 4f * n) * Smooth.Step(-34, -4, z - RivalsLagoon.Y);

        // The slow river: steep banks where the noise says so, a shallow ford in the middle.
        float w = RiverWidth(z) / 2;
        float d = MathF.Abs(x - RiverX(z));
        float ford = 1 - Smooth.Step(6, 16, MathF.Abs(z - FordZ));
        float bed = Smooth.Lerp(-3.4f - 1.2f * n, -0.5f, ford);
        float steep = Smooth.Lerp(1.5f, 9f, _noise.Sample(z / 40f + 3, 1.7f));
        // Shallow reedy shelves along the banks where the banks are gentle.
        float shelf = Smooth.Step(w - steep - 3, w - steep + 1, d) * (1 - Smooth.Step(w + 1, w + 4, d));
        float bank = Smooth.Step(w - steep, w + 2.5f, d);
        h = Smooth.Lerp(bed, h, bank);
        h = MathF.Max(h, Smooth.Lerp(h, -0.35f, shelf * Smooth.Step(4, 8, steep)));

        // Rival's lagoon: a dark, deep pool the river runs out of.
        h = Smooth.Lerp(-5.5f, h, Smooth.Step(16, 30, dl));

        // Lotus lake, with two islands and a creek to the river.
        var lk = new Vector2((x - LotusLake.X) / 55f, (z - LotusLake.Y) / 48f);
        float e = lk.Length() + (n - 0.5f) * 0.12f;
        float lakeBed = -1f - 5.5f * (1 - Smooth.Step(0, 1, e));
        h = Smooth.Lerp(lakeBed, h, Smooth.Step(0.82f, 1.1f, e));
        h = Island(h, x, z, IslandNorth, 12f, 2.3f, Beaches ? NorthBeaches : NoBeaches);
        h = Island(h, x, z, IslandSouth, 8f, 1.7f, Beaches ? SouthBeaches : NoBeaches);
        float creek = DistanceToSegment(new(x, z), new(RiverX(40), 40), new(60, 30));
        h = Smooth.Lerp(-1.3f, h, Smooth.Step(2.5f, 7f, creek));

        // A low rim of hills closes the view at the map edge, cut by the river.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rim = Smooth.Step(168, 198, edge) * Smooth.Step(w + 4, w + 24, d);
        h += rim * (4f + 5f * n);
        return h;
    }

    /// <summary>
    /// Bearings (degrees from north, clockwise) of the islands' beaches: a strip a crocodile can climb out of the lake
    /// on (the rest of each shore is too steep), one facing the way in and one on the far side.
    /// </summary>
    public static readonly float[] NorthBeaches = { 320f, 140f }, SouthBeaches = { 320f, 140f };

    private static readonly float[] NoBeaches = Array.Empty<float>();

    /// <summary>Slope of a beach (about 26 degrees), its flat half-width and the fall of its sides.</summary>
    public const float BeachSlope = 0.49f, BeachHalfWidth = 3f, BeachSideFall = 1.2f;

    private static float Island(float h, float x, float z, Vector2 c, float r, float top, float[] beaches)
    {
        var rel = new Vector2(x, z) - c;
        float d = rel.Length();
        h = MathF.Max(h, Smooth.Lerp(top, -12f, Smooth.Step(r * 0.35f, r * 1.6f, d)));
        foreach (float bearing in beaches)
        {
            float a = bearing * (MathF.PI / 180f);
            var u = new Vector2(MathF.Sin(a), MathF.Cos(a));
            float along = Vector2.Dot(rel, u);
            if (along <= 0f) continue;
            float lateral = MathF.Abs(rel.X * u.Y - rel.Y * u.X);
            float beach = top - MathF.Max(0f, along - r * 0.35f) * BeachSlope - MathF.Max(0f, lateral - BeachHalfWidth) * BeachSideFall;
            h = MathF.Max(h, MathF.Max(beach, -12f));
        }
        return h;
    }

    /// <summary>Where a beach of an island meets the water (world XZ).</summary>
    public static Vector2 BeachShore(Vector2 island, float r, float top, float bearing)
    {
        float a = bearing * (MathF.PI / 180f);
        return island + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (r * 0.35f + top / BeachSlope);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private float Playground(float x, float z)
    {
        float fine = _noise.Sample(x / 7f, z / 7f);
        float h = 0.5f + (fine - 0.5f) * 0.06f;
        // A ramp rising to the north-east: about 20 degrees.
        float ramp = Smooth.Step(8, 34, x) * Smooth.Step(8, 34, z);
        h += ramp * 7f;
        // A pond in the south-east.
        float dp = Vector2.Distance(new(x, z), new(18, -18));
        h = Smooth.Lerp(-2.2f, h, Smooth.Step(5, 11, dp));
        // A low bank round the edge.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        h += Smooth.Step(34, 40, edge) * 1.5f;
        return h;
    }

    /// <summary>Fills a height field covering the layout, centred on the origin.</summary>
    public HeightField BuildHeightField(float cellSize)
    {
        int n = (int)MathF.Round(Size / cellSize) + 1;
        var hf = new HeightField(n, n, cellSize, new Vector3(-Size / 2, 0, -Size / 2));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                hf[i, j] = Height(hf.Origin.X + i * cellSize, hf.Origin.Z + j * cellSize);
        hf.MarkChanged();
        return hf;
    }

    /// <summary>What grows and how the ground looks at a point of height <paramref name="h"/> with surface normal <paramref name="normal"/>.</summary>
    /// <summary>The height of the water surface over (x, z): the delta's water, or the water hole's up on the rise.</summary>
    public float WaterSurfaceAt(float x, float z) =>
        Layout == TerrainLayout.Delta && Vector2.Distance(new(x, z), WaterHole) < 12f ? WaterHoleLevel : WaterLevel;

    public GroundKind KindAt(float x, float z, float h, Vector3 normal)
    {
        float slope = 1 - normal.Y;
        if (h < WaterSurfaceAt(x, z) - 0.35f) return GroundKind.Underwater;
        if (slope > 0.28f) return GroundKind.Rock;
        if (Layout == TerrainLayout.Delta)
        {
            float nearWater = h < 0.75f + (_noise.Sample(x / 8f, z / 8f) - 0.5f) * 0.5f ? 1 : 0;
            if (nearWater > 0)
            {
                float lake = Vector2.Distance(new(x, z), LotusLake);
                return lake < 75 && _noise.Sample(x / 11f, z / 11f) > 0.35f ? GroundKind.Sand : GroundKind.Mud;
            }
            if (Vector2.Distance(new(x, z), MudFlats) < 70 && _noise.Fractal(x / 9f + 3, z / 9f, 2) > 0.52f) return GroundKind.Mud;
            if (Vector2.Distance(new(x, z), FoxWood) < 80) return GroundKind.Forest;
            float sav = Smooth.Step(40, 140, (-x + z) * 0.7071f);
            if (sav > 0.5f + (_noise.Sample(x / 17f, z / 17f) - 0.5f) * 0.6f) return GroundKind.DryGrass;
            return GroundKind.Grass;
        }
        return h < 0.3f ? GroundKind.Mud : GroundKind.Grass;
    }

    /// <summary>Vertex colour of the ground: mud, sand, grass, dry grass, forest floor or rock, varied by noise.</summary>
    public Color ColorAt(float x, float z, float h, Vector3 normal)
    {
        var kind = KindAt(x, z, h, normal);
        float v = _noise.Sample(x / 6f + 11, z / 6f - 4) - 0.5f;
        float v2 = _noise.Sample(x / 23f - 7, z / 23f + 2) - 0.5f;
        Color c = kind switch
        {
            GroundKind.Underwater => Color.Lerp(new Color(0.32f, 0.28f, 0.18f), new Color(0.14f, 0.16f, 0.1f), Math.Clamp(-h / 5f, 0, 1)),
            GroundKind.Mud => Color.Lerp(new Color(0.36f, 0.29f, 0.2f), new Color(0.45f, 0.37f, 0.25f), Math.Clamp(h * 1.2f + 0.5f + v, 0, 1)),
            GroundKind.Sand => new Color(0.7f, 0.62f, 0.44f),
            GroundKind.Grass => Color.Lerp(Color.Lerp(new Color(0.29f, 0.37f, 0.15f), new Color(0.43f, 0.47f, 0.2f), 0.5f + v2 * 1.8f), new Color(0.4f, 0.37f, 0.2f), Math.Clamp(v * 1.2f, 0, 0.5f)),
            GroundKind.DryGrass => Color.Lerp(new Color(0.56f, 0.53f, 0.27f), new Color(0.44f, 0.47f, 0.2f), 0.5f + v2 * 1.6f),
            GroundKind.Forest => Color.Lerp(new Color(0.26f, 0.32f, 0.13f), new Color(0.36f, 0.3f, 0.17f), 0.5f + v2 * 1.8f),
            _ => Color.Lerp(new Color(0.45f, 0.38f, 0.3f), new Color(0.33f, 0.28f, 0.22f), 0.5f + v * 1.5f),
        };
        float k = 1 + v * 0.16f;
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1));
    }
}
