using Marshfang.Platform.Content;

namespace Marshfang.Game.Art.Creatures;

/// <summary>
/// The four colours a crocodile is painted in: its back and flanks, its belly, the raised scutes and tail bands,
/// and its eyes. A skin is one of these; the body's shape never depends on it.
/// </summary>
public sealed record CrocodilePalette(Color Body, Color Belly, Color Scutes, Color Eyes)
{
    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>The player's crocodile: a dark olive back with near-black scutes over a cream belly, amber eyes.</summary>
    public static readonly CrocodilePalette Hero = new(C("#3D5A2E"), C("#E6DAA8"), C("#1C2814"), C("#E0B83A"));

    /// <summary>The rivals: greyer and darker, a dull belly, greenish eyes.</summary>
    public static readonly CrocodilePalette Rival = new(C("#3A3F2E"), C("#BFB38A"), C("#1A1C14"), C("#B8C040"));
}
