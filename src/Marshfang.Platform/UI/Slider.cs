using System.Numerics;
using Marshfang.Platform.Content;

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
            var fc = IsInteractable || !interactable ? fillColor : Color.Lerp(fillColor, disabledColor, 0.5f);
            painter.Fill(Rect with { Width = Rect.Width * f }, fc.WithAlpha(fc.A * a), shape, r);
        }
        if (showHandle && interactable) DrawHandle(painter, f, a);
    }

    /// <summary>A draggable slider shows a round handle at the end of its fill; a read-only bar (a meter) has none.</summary>
    public bool showHandle = true;
    public Color handleColor = new(0.95f, 0.92f, 0.82f, 1f);
    public Color handleRimColor = new(0.12f, 0.14f, 0.12f, 1f);

    /// <summary>Where the handle is drawn: a circle about one and a half times the bar's height, centred on the value.</summary>
    public ScreenRect HandleRect
    {
        get
        {
            float d = Rect.Height * 1.6f;
            float cx = Rect.X + Rect.Width * normalizedValue;
            return new ScreenRect(cx - d / 2, Rect.Y + Rect.Height / 2 - d / 2, d, d);
        }
    }

    private void DrawHandle(IUIPainter painter, float f, float a)
    {
        var h = HandleRect;
        var face = IsInteractable ? handleColor : Color.Lerp(handleColor, disabledColor, 0.5f);
        // Lit while pointed at, dragged or chosen with the keys.
        if (State is SelectionState.Highlighted or SelectionState.Pressed || selected) face = Color.Lerp(face, Color.White, 0.6f);
        float rim = MathF.Max(1.5f, h.Height * 0.1f);
        var inner = new ScreenRect(h.X + rim, h.Y + rim, h.Width - rim * 2, h.Height - rim * 2);
        painter.Fill(h, handleRimColor.WithAlpha(handleRimColor.A * a), ImageShape.Circle, h.Height / 2);
        painter.Fill(inner, face.WithAlpha(face.A * a), ImageShape.Circle, inner.Height / 2);
    }
}
