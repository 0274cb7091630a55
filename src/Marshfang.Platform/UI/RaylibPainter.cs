using System.Numerics;
using Marshfang.Platform.Rendering;
using Raylib_cs;
using Color = Marshfang.Platform.Content.Color;
using RColor = Raylib_cs.Color;
namespace Marshfang.Platform.UI;

/// <summary>Draws UI through raylib: shapes, clipped areas and text in a system font loaded at each size used.</summary>
internal sealed class RaylibPainter : IUIPainter
{
    private readonly Dictionary<int, Font> _fonts = new();
    private string? _fontPath;
    private bool _open;
    private int[] _codepoints = Array.Empty<int>();
    /// <summary>
    /// A single flag, not a stack: one PopClip ends the clipping however many pushes came before.
    /// </summary>
    private bool _clipping;
    private int _width, _height;

    /// <summary>
    /// Draw calls the UI cost this frame. raylib batches shapes and text: the batch starts a new call only when the
    /// kind of primitive (triangles or quads) or the texture (shapes or a font) changes, or a clip area begins or
    /// ends, so that is what is counted, not every shape.
    /// </summary>
    public int Draws { get; private set; }

    private int _lastKind;

    private void Count(int kind)
    {
        if (kind == _lastKind) return;
        _lastKind = kind;
        Draws++;
    }

    /// <summary>The TrueType file in use, or null when the built-in font draws the text.</summary>
    public string? FontPath => _fontPath;

    public void Open()
    {
        _fontPath = FontLocator.Choose();
        var cps = new List<int>();
        // Loaded fonts hold glyphs only for the code points gathered here, so text needing others
        // requires this list to grow.
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC });
        _codepoints = cps.ToArray();
        _open = true;
    }

    public void Close()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
        _open = false;
    }

    public void Begin(int width, int height)
    {
        Draws = 0;
        _lastKind = 0;
        _width = width;
        _height = height;
    }

    private Font FontFor(float size)
    {
        // Rounds to an even pixel size so that nearby sizes share a font: 27 and 28 both use 28.
        // Text is still drawn at the size requested.
        int px = Math.Clamp((int)MathF.Round(size / 2f) * 2, 8, 160);
        if (_fonts.TryGetValue(px, out var f)) return f;
        f = Raylib.GetFontDefault();
        if (_open && _fontPath != null)
        {
            var loaded = Raylib.LoadFontEx(_fontPath, px, _codepoints, _codepoints.Length);
            // A failed load clears the path, so later sizes go straight to the built-in font
            // instead of trying the file again.
            if (Raylib.IsFontValid(loaded))
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                f = loaded;
            }
            else _fontPath = null;
        }
        _fonts[px] = f;
        return f;
    }

    public void PushClip(ScreenRect clip)
    {
        if (clip.X <= 0 && clip.Y <= 0 && clip.Right >= _width && clip.Bottom >= _height) return;
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        _clipping = true;
        _lastKind = 0;
    }

    public void PopClip()
    {
        if (!_clipping) return;
        Raylib.EndScissorMode();
        _clipping = false;
        _lastKind = 0;
    }

    public void Fill(ScreenRect r, Color color, ImageShape shape, float radius)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0) return;
        var c = Renderer.ToRl(color);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (shape)
        {
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)r.Center.X, (int)r.Center.Y, r.Width / 2, r.Height / 2, c);
                break;
            case ImageShape.Rounded when radius > 0:
                Raylib.DrawRectangleRounded(rect, Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0, 1), 8, c);
                break;
            default:
                Raylib.DrawRectangleRec(rect, c);
                break;
        }
        // Ellipses go out as triangles, rectangles (rounded or not) as quads, both on the shapes texture.
        Count(shape == ImageShape.Circle ? 1 : 2);
    }

    public float MeasureText(string text, float size)
    {
        var f = FontFor(size);
        return Raylib.MeasureTextEx(f, text, size, Spacing(size)).X;
    }

    private static float Spacing(float size) => MathF.Max(0, size / 20f);

    public void Text(ScreenRect r, string text, float size, Color color, TextAnchor alignment, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        var f = FontFor(size);
        var lines = wrap ? TextLayout.Wrap(text, r.Width, s => MeasureText(s, size)) : new List<string>(text.Split('\n'));
        float lineH = size * 1.2f;
        float total = lines.Count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.Bottom - total };
        var c = Renderer.ToRl(color);
        foreach (var line in lines)
        {
            float w = MeasureText(line, size);
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.Right - w };
            Raylib.DrawTextEx(f, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2)), size, Spacing(size), c);
            y += lineH;
        }
        Count(3 + (int)f.Texture.Id);
    }

    /// <summary>One line at a position, for the statistics overlay.</summary>
    public void DrawLine(string text, Vector2 at, float size, RColor color) =>
        Raylib.DrawTextEx(FontFor(size), text, at, size, Spacing(size), color);
}
