namespace Marshfang.Platform.UI;

/// <summary>Finds a TrueType font on this machine from known places; the renderer falls back to its built-in font.</summary>
public static class FontLocator
{
    public static readonly IReadOnlyList<string> CandidatePaths = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    /// <summary>The first candidate that exists and is a .ttf or .otf file raylib can read, or null for the built-in font.</summary>
    public static string? Choose(Func<string, bool>? exists = null, IEnumerable<string>? candidates = null)
    {
        exists ??= File.Exists;
        foreach (var p in candidates ?? CandidatePaths)
        {
            var ext = Path.GetExtension(p).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) continue;
            try { if (exists(p)) return p; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
