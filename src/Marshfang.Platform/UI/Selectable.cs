using System.Numerics;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>A widget the pointer can work: a button or a slider.</summary>
public abstract class Selectable : Image
{
    public bool interactable = true;

    /// <summary>Chosen with the keyboard or a gamepad: drawn highlighted as if the pointer were over it.</summary>
    public bool selected;

    public Color normalColor = new(0.2f, 0.26f, 0.22f, 0.92f);
    public Color highlightedColor = new(0.3f, 0.38f, 0.3f, 0.95f);
    public Color pressedColor = new(0.14f, 0.18f, 0.15f, 1f);
    public Color disabledColor = new(0.25f, 0.25f, 0.25f, 0.5f);

    public SelectionState State { get; internal set; }

    public bool IsInteractable => interactable && EffectiveInteractable && IsActiveAndEnabled;

    protected Color StateColor => !IsInteractable ? disabledColor : State switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        _ => selected ? highlightedColor : normalColor,
    };

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerUp(Vector2 p, bool inside) { }
}
