/*
 * Shows health on a slider and colours it by how full it is; SetMaxHealth refills the bar, and
 * SetHealth then moves it within that range.
 */
using System.Collections;
using Marshfang.Platform;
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
        Tint(gradient.Evaluate(1f));
    }

    public void SetHealth(int health)
    {
        if (slider == null) return;
        slider.value = health;
        // The colour follows the filled share, so with a zero minimum 30 of 120 samples the
        // gradient at 0.25.
        Tint(gradient.Evaluate(slider.normalizedValue));
    }

    private void Tint(Color c)
    {
        if (slider != null) slider.fillColor = c;
        if (fill != null) fill.color = c;
    }
}
