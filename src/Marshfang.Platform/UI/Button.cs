using System.Numerics;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>A button: raises <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    public LevelEvent onClick = new();

    public Button() { shape = ImageShape.Rounded; sizeDelta = new Vector2(200, 56); }

    /// <summary>Raises the click event as if the button had been pressed, then sounds the engine's button click.</summary>
    public void Press()
    {
        onClick.Invoke();
        if (IsAttached) Engine.GetSystem<AudioSystem>()?.ButtonPressed();
    }

    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (inside && IsInteractable) Press();
    }

    /// <summary>Ring drawn around the button while it is hovered, pressed, selected or has the keyboard focus (transparent: none).</summary>
    public Color outlineColor = new(0.95f, 0.92f, 0.6f, 0.9f);

    /// <summary>Width of that ring in reference pixels.</summary>
    public float outlineWidth = 3f;

    internal override void Draw(IUIPainter painter)
    {
        var c = StateColor;
        float r = cornerRadius * Scale;
        if (IsInteractable && (State != SelectionState.Normal || selected) && outlineColor.A > 0 && outlineWidth > 0)
        {
            float w = outlineWidth * Scale;
            var ring = new ScreenRect(Rect.X - w, Rect.Y - w, Rect.Width + 2 * w, Rect.Height + 2 * w);
            painter.Fill(ring, outlineColor.WithAlpha(outlineColor.A * EffectiveAlpha), shape, r + w);
        }
        painter.Fill(Rect, c.WithAlpha(c.A * EffectiveAlpha), shape, r);
    }
}
