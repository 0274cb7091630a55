using System.Numerics;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>A horizontal scrollbar: a handle on a track, <see cref="value"/> 0 at the left end to 1 at the right; dragged by the pointer.</summary>
public sealed class Scrollbar : Selectable
{
    /// <summary>Handle length as a share of the track (0..1).</summary>
    public float size = 0.2f;
    public Color trackColor = new(0.05f, 0.07f, 0.06f, 0.55f);
    public Color handleColor = new(0.85f, 0.88f, 0.75f, 0.9f);
    public LevelEvent onValueChanged = new();

    [SerializeField] private float _value;

    public Scrollbar() { sizeDelta = new Vector2(400, 14); shape = ImageShape.Rounded; cornerRadius = 7; }

    public float value
    {
        get => Math.Clamp(_value, 0, 1);
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke();
        }
    }

    /// <summary>Where the handle is on screen after the last layout.</summary>
    public ScreenRect HandleRect
    {
        get
        {
            float hw = Rect.Width * Math.Clamp(size, 0.02f, 1f);
            return Rect with { X = Rect.X + (Rect.Width - hw) * value, Width = hw };
        }
    }

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        if (!IsInteractable) return;
        float hw = Rect.Width * Math.Clamp(size, 0.02f, 1f);
        float travel = Rect.Width - hw;
        if (travel <= 0) return;
        value = (p.X - Rect.X - hw / 2) / travel;
    }

    internal override void Draw(IUIPainter painter)
    {
        float a = EffectiveAlpha, r = cornerRadius * Scale;
        painter.Fill(Rect, trackColor.WithAlpha(trackColor.A * a), shape, r);
        var c = State == SelectionState.Normal ? handleColor : Color.Lerp(handleColor, Color.White, 0.4f);
        painter.Fill(HandleRect, c.WithAlpha(c.A * a), shape, r);
    }
}
