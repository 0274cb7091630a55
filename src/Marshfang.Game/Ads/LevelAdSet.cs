/*
 * Clears a UI element's own size and offset once at start, so that its anchors alone decide its
 * rectangle.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Ads;

/// <summary>Stretches its box over its anchors.</summary>
public sealed class LevelAdSet : Component
{
    protected override void Start()
    {
        var el = GetComponent<UIElement>();
        if (el == null) return;
        el.sizeDelta = Vector2.Zero;
        el.anchoredPosition = Vector2.Zero;
    }
}
