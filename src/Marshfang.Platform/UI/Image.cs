using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>A filled shape (no image files exist: pictures are drawn from shapes and colours).</summary>
public class Image : UIElement
{
    public Color color = Color.White;
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius in reference pixels for rounded shapes.</summary>
    public float cornerRadius = 8f;

    /// <summary>How much of the image is drawn, left to right (1: all).</summary>
    public float fillAmount = 1f;

    internal override void Draw(IUIPainter painter)
    {
        var r = Rect;
        if (fillAmount < 1f) r = r with { Width = r.Width * Math.Clamp(fillAmount, 0, 1) };
        painter.Fill(r, color.WithAlpha(color.A * EffectiveAlpha), shape, cornerRadius * Scale);
    }
}
