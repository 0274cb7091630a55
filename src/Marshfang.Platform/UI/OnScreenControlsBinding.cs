using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>
/// Puts the window's on-screen controls (stick and buttons) inside a piece of UI: they fade with the canvas groups
/// above this element and take no pointer while the element is not interactable or <see cref="blockInput"/> is set
/// (an overlay swallowing input). Draws nothing itself; the controls keep their own look and places. When the
/// element goes away the controls are shown and usable again.
/// </summary>
public sealed class OnScreenControlsBinding : UIElement
{
    /// <summary>Set while something covering the screen swallows the pointer.</summary>
    public bool blockInput;

    /// <summary>Opacity of a cover drawn over the whole screen (a fade): the controls sit beneath it.</summary>
    public float coverAlpha;

    public OnScreenControlsBinding()
    {
        raycastTarget = false;
        Stretch();
    }

    /// <summary>Opacity the controls were last given.</summary>
    public float AppliedAlpha { get; private set; } = 1f;

    /// <summary>Whether the controls were last left usable.</summary>
    public bool AppliedInteractable { get; private set; } = true;

    protected internal override void LateUpdate()
    {
        // The UI has been laid out for this frame (after the updates), so the effective values are current.
        AppliedAlpha = Math.Clamp(EffectiveAlpha, 0f, 1f) * (1f - Math.Clamp(coverAlpha, 0f, 1f));
        AppliedInteractable = EffectiveInteractable && !blockInput;
        var controls = Engine.OnScreenControls;
        if (controls == null) return;
        controls.Alpha = AppliedAlpha;
        controls.Interactable = AppliedInteractable;
    }

    protected internal override void OnEnable()
    {
        // Until the first layout says otherwise the controls stay out of sight: a scene that has just replaced
        // another must not show them at full strength for a frame.
        var controls = Engine.OnScreenControls;
        if (controls == null) return;
        controls.Alpha = 0f;
        controls.Interactable = false;
    }

    protected internal override void OnDisable()
    {
        var controls = Engine.OnScreenControls;
        if (controls == null) return;
        controls.Alpha = 1f;
        controls.Interactable = true;
    }
}
