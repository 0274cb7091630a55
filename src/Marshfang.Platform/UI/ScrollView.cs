using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>
/// A clipped viewport over its children, which scroll vertically with the mouse wheel or by dragging.
/// The content height is the extent of the children.
/// </summary>
public sealed class ScrollView : Image
{
    /// <summary>Scrolled distance in reference pixels from the top.</summary>
    public float scrollOffset;
    public float wheelStep = 60f;

    public ScrollView() { color = new Color(0, 0, 0, 0.35f); }

    /// <summary>Height of the children below the top of the viewport, in screen pixels, after the last layout.</summary>
    public float ContentHeight { get; internal set; }

    public float MaxScroll => Scale > 0 ? MathF.Max(0, (ContentHeight - Rect.Height) / Scale) : 0;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => MaxScroll <= 0 ? 1f : 1f - scrollOffset / MaxScroll;
        set => scrollOffset = MaxScroll * (1f - Math.Clamp(value, 0, 1));
    }

    public void ScrollBy(float referencePixels) => scrollOffset = Math.Clamp(scrollOffset + referencePixels, 0, MaxScroll);
}
