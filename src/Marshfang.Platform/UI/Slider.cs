/*
 * Turns pointer positions into a stored number and paints it as a partly filled bar. Presses and
 * drags set normalizedValue, which feeds the value setter, where clamping, rounding and the change
 * event happen. Input and drawing both rely on Rect from the last layout.
 */
using System.Numerics;

namespace Marshfang.Platform.UI;

/// <summary>A horizontal bar from <see cref="minValue"/> to <see cref="maxValue"/>, filled up to <see cref="value"/>; draggable when interactable.</summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Color fillColor = new(0.55f, 0.78f, 0.35f, 1f);
    public Color backgroundColor = new(0.1f, 0.12f, 0.1f, 0.8f);
    public LevelEvent onValueChanged = new();

    /// <summary>
    /// Can fall outside the range when the limits change later; reads clamp it without writing
    /// back.
    /// </summary>
    [SerializeField] private float _value;

    public Slider() { sizeDelta = new Vector2(300, 24); shape = ImageShape.Rounded; cornerRadius = 6; }

    public float value
    {
        get => Math.Clamp(_value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        set
        {
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            // Checks the raw field too: with 5 stored and a maximum of 1, assigning 1 still stores
            // and notifies.
            if (v == this.value && v == _value) return;
            _value = v;
            onValueChanged.Invoke();
        }
    }

    /// <summary>Value as 0..1 of the range (0 for an empty range).</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        // Reversed limits work: from 10 to 0, 0.25 gives 7.5.
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        // Zero width would break the division below.
        if (!IsInteractable || Rect.Width <= 0) return;
        normalizedValue = (p.X - Rect.X) / Rect.Width;
    }

    internal override void Draw(IUIPainter painter)
    {
        float a = EffectiveAlpha;
        float r = cornerRadius * Scale;
        painter.Fill(Rect, backgroundColor.WithAlpha(backgroundColor.A * a), shape, r);
        float f = normalizedValue;
        if (f > 0)
        {
            // Turning off the slider's own interactable keeps the full fill colour; a lock from a
            // canvas group dims it.
            var fc = IsInteractable || !interactable ? fillColor : Color.Lerp(fillColor, disabledColor, 0.5f);
            painter.Fill(Rect with { Width = Rect.Width * f }, fc.WithAlpha(fc.A * a), shape, r);
        }
    }
}
