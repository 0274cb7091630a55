/*
 * Builds screen widgets from code, each as a new object under a parent or as a component on an
 * object the caller supplies. Text and Button go through Child and then Box, while Fill stretches
 * its text over the parent instead of taking an anchor and size. Button combines these with Style
 * and puts its caption in a child named "Label". Nothing is kept between calls beyond the shared
 * read-only colours, so callers hold on to the returned widget to change it later.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Kit;

/// <summary>Small helpers for screens built in code: the same widgets a scene file would hold.</summary>
public static class UIKit
{
    public static readonly Color Title = new(0.96f, 0.93f, 0.78f, 1f);
    public static readonly Color Label = new(0.97f, 0.97f, 0.92f, 1f);
    public static readonly Color Dim = new(0.78f, 0.8f, 0.72f, 1f);
    public static readonly Color ButtonNormal = new(0.17f, 0.3f, 0.2f, 0.94f);
    public static readonly Color ButtonHover = new(0.28f, 0.46f, 0.28f, 0.97f);
    public static readonly Color ButtonPressed = new(0.1f, 0.2f, 0.13f, 1f);

    public static GameObject Child(Transform parent, string name)
    {
        // Created in the parent's own scene, which need not be the active one.
        var o = new GameObject(name, parent.GameObject.Scene);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A plain box at an anchor point (x, y in 0..1 of the parent, top left origin) with a size in reference pixels.</summary>
    public static T Box<T>(GameObject o, Vector2 anchor, Vector2 position, Vector2 size) where T : UIElement, new()
    {
        var el = o.AddComponent<T>();
        // Both anchors share one point, so the parent's size adds nothing and sizeDelta is the
        // whole size. ScreenNotice passes anchor (0.5, 1), position (0, -38) and size (700, 56):
        // centred at the bottom edge, then moved up 38.
        el.anchorMin = el.anchorMax = anchor;
        el.anchoredPosition = position;
        el.sizeDelta = size;
        return el;
    }

    public static Text Text(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Box<Text>(Child(parent, name), anchor, position, size);
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        // A Color field cannot be a default argument, so null stands for Label.
        t.color = color ?? Label;
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Fill(Transform parent, string name, string text, float fontSize, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Child(parent, name).AddComponent<Text>();
        t.Stretch();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = color ?? Label;
        return t;
    }

    /// <summary>A large rounded button with a centred label; <paramref name="onClick"/> runs when it is clicked.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, float fontSize = 28f)
    {
        var b = Box<Button>(Child(parent, name), anchor, position, size);
        Style(b);
        // With no handler the button still gets its look and caption, and the caller can add a
        // listener later.
        if (onClick != null) b.onClick.AddListener(onClick);
        Fill(b.Transform, "Label", label, fontSize);
        return b;
    }

    /// <summary>
    /// Sets only the three state colours and the corner radius, overwriting earlier values; size,
    /// caption and listeners stay.
    /// </summary>
    public static void Style(Button b)
    {
        b.normalColor = ButtonNormal;
        b.highlightedColor = ButtonHover;
        b.pressedColor = ButtonPressed;
        b.cornerRadius = 14f;
    }

    public static Canvas Canvas(GameObject o, int sortingOrder, bool navigable)
    {
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.navigable = navigable;
        return c;
    }
}
