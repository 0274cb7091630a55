using Marshfang.Platform.Content;

namespace Marshfang.Game.Art.Creatures;

/// <summary>
/// A skin the crocodile can wear: a name and the palette its body is painted in. Skin 0 is the crocodile as it is
/// built (<see cref="CrocodilePalette.Hero"/>); the others repaint the same shape.
/// </summary>
public sealed record CrocodileSkin(string Name, CrocodilePalette Palette)
{
    private static readonly Color Amber = Hex("#E0B83A");

    /// <summary>The skins in shop order; 0 is the free one every crocodile starts in.</summary>
    public static readonly CrocodileSkin[] All =
    {
        new("Swamp green", CrocodilePalette.Hero),
        new("Nile bronze", new(Hex("#6E5A2A"), Hex("#E4CF98"), Hex("#3A2C12"), Amber)),
        new("Salt-water grey", new(Hex("#5C6466"), Hex("#D9D6C8"), Hex("#30373A"), Amber)),
        new("Albino", new(Hex("#E9E2D0"), Hex("#F8F2E4"), Hex("#CBBFA4"), Hex("#D8707A"))),
        new("Night black", new(Hex("#1C1E1C"), Hex("#5E5A4C"), Hex("#0A0B0A"), Hex("#C8C040"))),
    };

    public static CrocodileSkin Default => All[0];

    /// <summary>The skin at <paramref name="index"/>, or the default one for an index outside the list.</summary>
    public static CrocodileSkin At(int index) => index >= 0 && index < All.Length ? All[index] : Default;

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
