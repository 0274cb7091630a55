using System.Numerics;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Kit;

/// <summary>The pieces the code-built canvases are put together from: child objects and anchored widgets.</summary>
internal static class WidgetTree
{
    /// <summary>A child object; one without a widget of its own spans its parent.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var o = new GameObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>Adds a widget anchored between <paramref name="anchorMin"/> and <paramref name="anchorMax"/>.</summary>
    public static T Widget<T>(GameObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) where T : UIElement, new()
    {
        var w = o.AddComponent<T>();
        w.anchorMin = anchorMin;
        w.anchorMax = anchorMax;
        w.anchoredPosition = position;
        w.sizeDelta = size;
        return w;
    }
}
