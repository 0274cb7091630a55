using System.Collections;
using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Framework;

/// <summary>
/// Binds the HUD's action button (or <see cref="Button"/>) on demand: <see cref="AssignEvents"/> shows it with this
/// component's press handler as its one run-time listener; one press raises <see cref="OnButtonClick"/> and the
/// attached conditional events, then unbinds and hides the button. Listeners wired in the scene stay bound.
/// </summary>
public sealed class ButtonEventsAssign : Component
{
    public Button? Button;
    public LevelEvent OnButtonClick = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    private Action? _handler;

    public void AssignEvents()
    {
        if (Button == null || Button.IsDestroyed) Button = FlowLinks.ActionButton();
        if (Button == null)
        {
            Debug.LogWarning("No action button to assign.", GameObject);
            return;
        }
        Button.GameObject.SetActive(true);
        Button.onClick.RemoveAllListeners();
        _handler ??= Pressed;
        Button.onClick.AddListener(_handler);
    }

    private void Pressed()
    {
        OnButtonClick.Invoke();
        ConditionalTriggerEvents.RaiseIfAlive(ConditionalEvents);
        if (Button == null || Button.IsDestroyed) return;
        Button.onClick.RemoveAllListeners();
        Button.GameObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;
    public void RemoveConditionalEvent() => ConditionalEvents = null;
}
