using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>What draws the UI: the window's renderer, or a recorder in tests.</summary>
public interface IUIPainter
{
    void PushClip(ScreenRect clip);
    void PopClip();
    void Fill(ScreenRect rect, Color color, ImageShape shape, float radius);
    void Text(ScreenRect rect, string text, float size, Color color, TextAnchor alignment, bool wrap);

    /// <summary>Width in pixels of a single line of text at a size.</summary>
    float MeasureText(string text, float size);
}
