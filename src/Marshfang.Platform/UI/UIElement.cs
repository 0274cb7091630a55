using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>
/// A box laid out inside its parent's box: anchors (0..1 of the parent, from the top left) say which part of the
/// parent it spans; <see cref="sizeDelta"/> adds to that span and <see cref="anchoredPosition"/> moves the pivot
/// from the anchor point, both in reference pixels scaled by the canvas. Plain containers use this type itself.
/// </summary>
public class UIElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 30);

    /// <summary>Whether the pointer can hit this element (and so reach the button or slider it belongs to).</summary>
    public bool raycastTarget = true;

    /// <summary>Where the element is on screen after the last layout.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The clip rectangle it is drawn and hit within (a scroll view's viewport, else the screen).</summary>
    public ScreenRect Clip { get; internal set; }

    /// <summary>Alpha from all canvas groups above (1 when none), after the last layout.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;
    public bool EffectiveInteractable { get; internal set; } = true;
    public bool EffectiveBlocksRaycasts { get; internal set; } = true;

    /// <summary>Pixel scale of the canvas it was last laid out in.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The box inside a parent box, at a canvas scale.</summary>
    public ScreenRect Place(ScreenRect parent, float scale)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ax1 = parent.X + anchorMax.X * parent.Width;
        float ay0 = parent.Y + anchorMin.Y * parent.Height, ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = MathF.Max(0, ax1 - ax0 + sizeDelta.X * scale);
        float h = MathF.Max(0, ay1 - ay0 + sizeDelta.Y * scale);
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * scale;
        return new ScreenRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>Draw this element's own look; containers draw nothing.</summary>
    internal virtual void Draw(IUIPainter painter) { }
}
