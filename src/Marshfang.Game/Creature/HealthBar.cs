using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Creature;

/// <summary>The on-screen health bar: a slider whose fill colour follows a gradient over its fill.</summary>
public sealed class HealthBar : Component
{
    public Slider? slider;
    public Gradient gradient = new(new Color(0.85f, 0.16f, 0.12f), new Color(0.36f, 0.8f, 0.3f));
    public Image? fill;

    public void SetMaxHealth(int health)
    {
        if (slider == null) return;
        slider.maxValue = health;
        slider.value = health;
        Tint(Shade(1f));
    }

    public void SetHealth(int health)
    {
        if (slider == null) return;
        slider.value = health;
        Tint(Shade(slider.normalizedValue));
    }

    private int _mode;

    /// <summary>The share of health at or below which a colour-blind palette shows its low colour.</summary>
    public const float LowShare = 0.4f;

    /// <summary>The gradient as designed, or the colour-blind palette's ends when one is chosen.</summary>
    private Color Shade(float t)
    {
        _mode = Marshfang.Game.Settings.AccessSettings.ColourBlind(Engine.Prefs);
        if (_mode == 0) return gradient.Evaluate(t);
        // Two clear colours, not a blend: the blend of the palette's ends runs through a grey that reads as neither.
        // The bar turns at the share where the view's edges run red.
        var pal = Marshfang.Game.Settings.AccessSettings.Palettes[_mode];
        return t <= LowShare ? pal.Bad : pal.Good;
    }

    protected override void Update()
    {
        // A palette chosen on the settings screen recolours the bar at once.
        if (slider != null && Marshfang.Game.Settings.AccessSettings.ColourBlind(Engine.Prefs) != _mode) Tint(Shade(slider.normalizedValue));
    }

    private void Tint(Color c)
    {
        if (slider != null) slider.fillColor = c;
        if (fill != null) fill.color = c;
    }
}
