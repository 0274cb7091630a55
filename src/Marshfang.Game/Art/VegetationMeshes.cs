/*
 * Builds plant, rock and log meshes from code, with no state kept between calls. Each method seeds
 * its own Random from a base number plus the variant, so the same arguments give the same mesh on
 * each call. It then adds triangles, tubes and blobs to a MeshBuilder and returns the named result
 * of Build. The order and number of random draws are part of each shape: adding, removing or
 * moving one changes what is drawn after it. Tree and Acacia rely on this to give their near and
 * far versions the same proportions.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;

namespace Marshfang.Game.Art;

/// <summary>Low-poly plants, trees, rocks and logs made in code. Each stands on its local origin, +Y up.</summary>
public static class VegetationMeshes
{
    private static Color C(float r, float g, float b) => new(r, g, b);

    /// <summary>A clump of tall reeds with a few brown cattail heads.</summary>
    public static MeshData Reeds(int variant)
    {
        var rng = new Random(100 + variant);
        var b = new MeshBuilder();
        // Next(5) gives 0 to 4, so a clump has 9 to 13 blades.
        int blades = 9 + rng.Next(5);
        for (int i = 0; i < blades; i++)
        {
            // One angle sets both where the blade stands and which way it leans, so the clump
            // spreads outwards from its centre.
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = (float)rng.NextDouble() * 0.35f;
            var basePos = new Vector3(MathF.Cos(a) * r, -0.1f, MathF.Sin(a) * r);
            float h = 1.3f + (float)rng.NextDouble() * 1.1f;
            var lean = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (0.15f + (float)rng.NextDouble() * 0.35f);
            var tip = basePos + new Vector3(0, h, 0) + lean;
            // The middle has 55% of the height but only 30% of the lean, so the blade rises
            // steeply first and bends over towards the tip.
            var mid = basePos + new Vector3(0, h * 0.55f, 0) + lean * 0.3f;
            float w = 0.05f + (float)rng.NextDouble() * 0.03f;
            // A horizontal half-width of 5 to 8 cm. The extra 1.3 radians turn the blade's flat
            // side away from its lean direction.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(MathF.Cos(a + 1.3f), 0, MathF.Sin(a + 1.3f)))) * w;
            var c0 = C(0.28f, 0.36f, 0.14f);
            var c1 = C(0.46f + 0.1f * (float)rng.NextDouble(), 0.55f, 0.24f);
            var c2 = C(0.62f, 0.6f, 0.34f);
            // The lower part narrows to 70% at the middle, and the triangle after it starts from
            // the same two points, so the blade has no gap there.
            b.Quad(basePos - side, mid - side * 0.7f, mid + side * 0.7f, basePos + side, c0, c1, c1, c0);
            b.Tri(mid - side * 0.7f, tip, mid + side * 0.7f, c1, c2, c1);
            // Blades 0, 4 and 8 carry a head, and blade 12 as well when there are 13, so a clump
            // has three or four.
            if (i % 4 == 0)
            {
                // At 85% of the height a point on the upper blade has about 77% of the lean; 70%
                // keeps the head close to it.
                var head = basePos + new Vector3(0, h * 0.85f, 0) + lean * 0.7f;
                b.Tube(head, head + new Vector3(0, 0.28f, 0) + lean * 0.08f, 0.045f, 0.04f, 5, C(0.36f, 0.22f, 0.12f), C(0.3f, 0.18f, 0.1f));
            }
        }
        return b.Build($"reeds{variant}");
    }

    /// <summary>A tuft of grass blades, darker at the root.</summary>
    public static MeshData Grass(int variant, bool dry = false)
    {
        // The 50 separates dry from green shapes only for variants below 50: green variant 50
        // would draw the same numbers as dry variant 0.
        var rng = new Random(200 + variant + (dry ? 50 : 0));
        var b = new MeshBuilder();
        int blades = 6 + rng.Next(4);
        for (int i = 0; i < blades; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = (float)rng.NextDouble() * 0.3f;
            var p = new Vector3(MathF.Cos(a) * r, -0.05f, MathF.Sin(a) * r);
            float h = 0.35f + (float)rng.NextDouble() * 0.4f;
            var lean = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (0.1f + (float)rng.NextDouble() * 0.2f);
            // At right angles to the lean, so the blade is 10 cm wide at the root and its flat
            // side faces the way it bends.
            var side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * 0.05f;
            var root = dry ? C(0.42f, 0.38f, 0.18f) : C(0.24f, 0.34f, 0.1f);
            var tip = dry ? C(0.78f, 0.7f, 0.4f) : C(0.55f, 0.64f, 0.26f);
            b.Tri(p - side, p + new Vector3(0, h, 0) + lean, p + side, root, tip, root);
        }
        return b.Build(dry ? $"drygrass{variant}" : $"grass{variant}");
    }

    /// <summary>A lily pad (a notched disc) and, for <paramref name="flower"/>, a pink lotus bloom on it.</summary>
    public static MeshData LilyPad(int variant, bool flower)
    {
        var rng = new Random(300 + variant);
        var b = new MeshBuilder();
        int seg = 11;
        // Turns the whole pad. Sector 0 starts at this angle and is left out, so the gap is one
        // eleventh of a turn, about 33 degrees.
        float notch = (float)rng.NextDouble() * MathF.Tau;
        var inner = C(0.24f, 0.42f, 0.16f);
        var rim = C(0.34f, 0.52f, 0.2f);
        for (int s = 0; s < seg; s++)
        {
            if (s == 0) continue; // the notch
            float a0 = notch + MathF.Tau * s / seg, a1 = notch + MathF.Tau * (s + 1) / seg;
            float r = 0.55f;
            var p0 = new Vector3(MathF.Cos(a0) * r, 0.02f, MathF.Sin(a0) * r);
            var p1 = new Vector3(MathF.Cos(a1) * r, 0.02f, MathF.Sin(a1) * r);
            b.OutwardTri(new Vector3(0, 0.03f, 0), p0, p1, Color.Lerp(inner, rim, s % 2 == 0 ? 0.3f : 0.7f), Vector3.UnitY);
        }
        // The bloom draws no random numbers, so a lotus and a plain pad of the same variant have
        // the same notch.
        if (flower)
        {
            var pink = C(0.92f, 0.56f, 0.68f);
            var light = C(0.98f, 0.84f, 0.88f);
            for (int k = 0; k < 7; k++)
            {
                float a = MathF.Tau * k / 7 + 0.3f;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var side = new Vector3(-dir.Z, 0, dir.X) * 0.07f;
                var basePos = new Vector3(0, 0.05f, 0);
                var tip = basePos + dir * 0.2f + new Vector3(0, 0.22f, 0);
                // The same triangle is added twice with opposite facing directions: light on the
                // side towards the flower's centre, pink on the outside.
                b.OutwardTri(basePos - side, tip, basePos + side, light, -dir + Vector3.UnitY);
                b.OutwardTri(basePos - side, tip, basePos + side, pink, dir);
            }
            b.Tube(new Vector3(0, 0.04f, 0), new Vector3(0, 0.12f, 0), 0.05f, 0.04f, 5, C(0.95f, 0.82f, 0.3f), C(0.95f, 0.8f, 0.3f));
        }
        return b.Build(flower ? $"lotus{variant}" : $"lilypad{variant}");
    }

    /// <summary>A broad-leaved swamp tree: a leaning trunk with a branch or two and a crown of lumpy blobs; variants differ in shape and leaf colour.</summary>
    public static MeshData Tree(int variant, bool far = false)
    {
        // The far version has the same shape in fewer faces: plain crowns, four-sided trunk, no branches.
        int sides = far ? 4 : 6, detail = far ? 0 : 1;
        var rng = new Random(400 + variant);
        var b = new MeshBuilder();
        bool wide = variant % 2 == 1;
        // Odd variants are low and wide, 3.8 to 5.3 m; even ones are 5 to 7.5 m tall.
        float h = wide ? 3.8f + (float)rng.NextDouble() * 1.5f : 5f + (float)rng.NextDouble() * 2.5f;
        var top = new Vector3((float)rng.NextDouble() * 1.2f - 0.6f, h, (float)rng.NextDouble() * 1.2f - 0.6f);
        var bark = C(0.3f, 0.23f, 0.16f);
        var barkLight = C(0.4f, 0.32f, 0.22f);
        // The trunk's two halves meet at half of top with the same radius, 0.22, so they join
        // without a step. The foot starts 0.3 m below the origin.
        b.Tube(new Vector3(0, -0.3f, 0), top * 0.5f, wide ? 0.38f : 0.3f, 0.22f, sides, bark, barkLight);
        b.Tube(top * 0.5f, top, 0.22f, 0.12f, sides, barkLight, bark);
        for (int k = 0; k < 2; k++)
        {
            // Drawn for far trees too, although they get no branch. Skipping it would shift the
            // later numbers and give the far tree a different crown.
            float a = (float)rng.NextDouble() * MathF.Tau;
            var from = top * (0.5f + 0.15f * k);
            var to = from + new Vector3(MathF.Cos(a) * 1.6f, 1.1f, MathF.Sin(a) * 1.6f);
            if (!far) b.Tube(from, to, 0.1f, 0.05f, 4, bark, bark);
        }
        Color leaf, leafLight;
        switch (variant % 4)
        {
            case 0: leaf = C(0.2f, 0.34f, 0.12f); leafLight = C(0.36f, 0.5f, 0.18f); break;
            case 1: leaf = C(0.27f, 0.35f, 0.12f); leafLight = C(0.43f, 0.5f, 0.19f); break;
            case 2: leaf = C(0.17f, 0.3f, 0.14f); leafLight = C(0.3f, 0.44f, 0.2f); break;
            default: leaf = C(0.26f, 0.32f, 0.13f); leafLight = C(0.42f, 0.46f, 0.2f); break;
        }
        // At most five, which fits the 16 lump seeds each variant has: variant 1 uses 4016 to
        // 4020, and variant 2 starts at 4032.
        int blobs = wide ? 5 : 3 + rng.Next(2);
        float spread = wide ? 4.2f : 2.6f;
        for (int i = 0; i < blobs; i++)
        {
            var off = new Vector3((float)rng.NextDouble() * spread - spread / 2, (float)rng.NextDouble() * 1.4f - 0.3f, (float)rng.NextDouble() * spread - spread / 2);
            float r = (wide ? 1.7f : 1.5f) + (float)rng.NextDouble() * 1.0f;
            // Each crown's lumps come from their own seed, so near and far trees share every other number.
            b.Blob(top + off, new Vector3(r, r * (wide ? 0.62f : 0.8f), r) * (far ? 1.08f : 1f), new Random(4000 + variant * 16 + i), 0.24f,
                n => Color.Lerp(leaf, leafLight, Math.Clamp(n.Y * 0.6f + 0.45f, 0, 1)), detail);
        }
        return b.Build(far ? $"tree{variant}-far" : $"tree{variant}");
    }

    /// <summary>A flat-topped savannah acacia.</summary>
    public static MeshData Acacia(int variant, bool far = false)
    {
        var rng = new Random(500 + variant);
        var b = new MeshBuilder();
        float h = 4.5f + (float)rng.NextDouble() * 2f;
        var bark = C(0.4f, 0.32f, 0.22f);
        var fork = new Vector3(0.3f, h * 0.55f, 0.1f);
        b.Tube(new Vector3(0, -0.2f, 0), fork, 0.22f, 0.16f, 5, bark, bark);
        var crown = new Vector3(0, h, 0);
        for (int k = 0; k < 3; k++)
        {
            // The limbs stand a third of a turn apart, plus up to one radian; that is less than
            // the 2.09 between them, so they keep their order.
            float a = MathF.Tau * k / 3 + (float)rng.NextDouble();
            var end = crown + new Vector3(MathF.Cos(a) * 1.8f, (float)rng.NextDouble() * 0.4f, MathF.Sin(a) * 1.8f);
            b.Tube(fork, end, 0.12f, 0.06f, 4, bark, bark);
        }
        var leaf = C(0.36f, 0.42f, 0.16f);
        var light = C(0.5f, 0.54f, 0.22f);
        // The crown's centre is 0.4 m above the limb ends' lowest height, so they finish inside
        // the leaves. This is the last use of rng, so detail cannot alter the trunk or limbs.
        b.Blob(crown + new Vector3(0, 0.4f, 0), new Vector3(4.2f, 0.7f, 3.8f), rng, 0.18f, n => Color.Lerp(leaf, light, Math.Clamp(n.Y, 0, 1)), far ? 0 : 1);
        return b.Build(far ? $"acacia{variant}-far" : $"acacia{variant}");
    }

    /// <summary>A low bush of two or three blobs.</summary>
    public static MeshData Bush(int variant, bool far = false)
    {
        var rng = new Random(600 + variant);
        var b = new MeshBuilder();
        var dark = C(0.2f, 0.32f, 0.12f);
        var light = C(0.34f, 0.46f, 0.18f);
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector3((float)rng.NextDouble() * 1.2f - 0.6f, 0.5f + (float)rng.NextDouble() * 0.3f, (float)rng.NextDouble() * 1.2f - 0.6f);
            float r = 0.6f + (float)rng.NextDouble() * 0.4f;
            // Lumps have their own seeds, eight per variant (variant 1 uses 6008 to 6010), so what
            // Blob draws does not move the next blob.
            b.Blob(c, new Vector3(r, r * 0.75f, r), new Random(6000 + variant * 8 + i), 0.25f, n => Color.Lerp(dark, light, Math.Clamp(n.Y * 0.5f + 0.5f, 0, 1)), 0);
        }
        return b.Build(far ? $"bush{variant}-far" : $"bush{variant}");
    }

    /// <summary>A weathered boulder, partly sunk into the ground.</summary>
    public static MeshData Rock(int variant)
    {
        var rng = new Random(700 + variant);
        var b = new MeshBuilder();
        var grey = C(0.5f, 0.48f, 0.44f);
        var moss = C(0.36f, 0.42f, 0.22f);
        // Blob and the colour function share rng, so shape and shade come from one sequence. Moss
        // goes where the normal is within about 53 degrees of straight up.
        b.Blob(new Vector3(0, 0.15f, 0), new Vector3(1f, 0.65f + 0.2f * (float)rng.NextDouble(), 0.85f), rng, 0.28f,
            n => n.Y > 0.6f ? Color.Lerp(grey, moss, 0.6f) : Color.Lerp(grey, C(0.4f, 0.37f, 0.33f), (float)rng.NextDouble() * 0.6f));
        return b.Build($"rock{variant}");
    }

    /// <summary>A fallen log lying along local X, with pale cut ends.</summary>
    public static MeshData Log(int variant)
    {
        var rng = new Random(800 + variant);
        var b = new MeshBuilder();
        float len = 3.5f + (float)rng.NextDouble() * 2.5f;
        float r = 0.28f + (float)rng.NextDouble() * 0.12f;
        var bark = C(0.3f, 0.23f, 0.15f);
        // The axis lies lower than the radius at both ends, so the log sinks slightly into the
        // ground: by 0.2 r here and 0.15 r at the thin end.
        var a = new Vector3(-len / 2, r * 0.8f, 0);
        var e = new Vector3(len / 2, r * 0.7f, 0);
        var cut = C(0.62f, 0.5f, 0.34f);
        b.Tube(a, e, r, r * 0.85f, 7, bark, C(0.36f, 0.28f, 0.19f), cap: cut);
        // A stub 1.4 to 2.4 cm long, running the opposite way from the same end, gives the thick
        // end its pale cut face.
        b.Tube(a, a + (a - e) * 0.004f, r, r * 0.97f, 7, bark, bark, cap: cut);
        return b.Build($"log{variant}");
    }
}
