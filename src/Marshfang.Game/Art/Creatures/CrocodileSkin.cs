using Marshfang.Platform;

namespace Marshfang.Game.Art.Creatures;

/// <summary>
/// A colour palette the crocodile can wear: its back, the darker scutes over it and its belly. Skin 0 is the
/// crocodile as it is built; the others are made by repainting the body plan, so any build of the crocodile that
/// takes its colours from <see cref="Default"/> wears every skin.
/// </summary>
public sealed record CrocodileSkin(string Name, Color Back, Color Scutes, Color Belly)
{
    /// <summary>The skins in shop order; 0 is the free one every crocodile starts in.</summary>
    public static readonly CrocodileSkin[] All =
    {
        new("Swamp green", Hex("#34502C"), Hex("#1F2C16"), Hex("#E8DEB2")),
        new("Nile bronze", Hex("#6E5A2A"), Hex("#3A2C12"), Hex("#E4CF98")),
        new("Salt-water grey", Hex("#5C6466"), Hex("#30373A"), Hex("#D9D6C8")),
        new("Albino", Hex("#E9E2D0"), Hex("#CBBFA4"), Hex("#F8F2E4")),
        new("Night black", Hex("#1C1E1C"), Hex("#0A0B0A"), Hex("#5E5A4C")),
    };

    public static CrocodileSkin Default => All[0];

    /// <summary>The skin at <paramref name="index"/>, or the default one for an index outside the list.</summary>
    public static CrocodileSkin At(int index) => index >= 0 && index < All.Length ? All[index] : Default;

    /// <summary>
    /// Repaints a crocodile's plan from the default palette to this one: every part colour, belly and pattern colour
    /// that is (within a hair of) the default back, scutes or belly takes this skin's; eyes and teeth stay as they are.
    /// </summary>
    public void Apply(BodyPlan plan)
    {
        if (ReferenceEquals(this, Default)) return;
        foreach (var bone in plan.Bones)
            foreach (var part in bone.Parts)
            {
                part.Color = Map(part.Color);
                if (part.Belly is { } belly) part.Belly = Map(belly);
                part.PatternColor = Map(part.PatternColor);
            }
    }

    private Color Map(Color c)
    {
        var d = Default;
        if (Near(c, d.Back)) return Back with { A = c.A };
        if (Near(c, d.Scutes)) return Scutes with { A = c.A };
        if (Near(c, d.Belly)) return Belly with { A = c.A };
        return c;
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
