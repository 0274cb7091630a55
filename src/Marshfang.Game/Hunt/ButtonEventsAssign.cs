using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Hunt;

/// <summary>
/// Binds the HUD's action button (or <see cref="Button"/>) on demand: <see cref="AssignEvents"/> shows it with this
/// component's press handler as its one run-time listener; one press raises <see cref="OnButtonClick"/> and the
/// attached conditional events, then unbinds and hides the button. Listeners wired in the scene stay bound.
/// On the HUD's action button beside a crocodile that strikes (<see cref="Lunge"/>), a press is a strike at this
/// catch: the events are raised only if the strike lands (<see cref="Deliver"/>).
/// </summary>
public sealed class ButtonEventsAssign : Component
{
    public Button? Button;
    public LevelEvent OnButtonClick = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    /// <summary>
    /// A big animal (a cow, a zebra, a stag) that struggles in the jaws before it is taken. Set, or read from the
    /// catch it shows (<c>ShowCow</c>, <c>ShowZebra</c>, <c>ShowStag</c>, <c>showroamStag</c>).
    /// </summary>
    public bool BigPrey
    {
        get => _bigPrey ??= ShowsBigCatch(OnButtonClick);
        set => _bigPrey = value;
    }

    private bool? _bigPrey;
    private Action? _handler;
    private bool _bound;

    /// <summary>What a strike at this catch aims at: the animal the zone belongs to (its parent), else the zone itself.</summary>
    public Transform Prey => Transform.Parent ?? Transform;

    /// <summary>True while the button shows for this catch.</summary>
    public bool IsOffered => _bound && Button != null && !Button.IsDestroyed && Button.GameObject.ActiveInHierarchy && Button.IsInteractable;

    private static bool ShowsBigCatch(LevelEvent e)
    {
        foreach (var call in e.Calls)
            if (call.Method?.Name is "ShowCow" or "ShowZebra" or "ShowStag" or "showroamStag") return true;
        return false;
    }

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
        _bound = true;
        if (Button == FlowLinks.ActionButton()) Player.Instance?.GetComponent<Lunge>()?.Offered(this);
    }

    private void Pressed()
    {
        // The crocodile strikes at the catch; the strike delivers it when it lands.
        if (_bound && Button == FlowLinks.ActionButton() && Player.Instance?.GetComponent<Lunge>() is { } lunge)
        {
            lunge.Strike(this);
            return;
        }
        Deliver();
    }

    /// <summary>The catch is made: raises the events, then unbinds and hides the button.</summary>
    public void Deliver()
    {
        _bound = false;
        OnButtonClick.Invoke();
        ConditionalTriggerEvents.RaiseIfAlive(ConditionalEvents);
        if (Button == null || Button.IsDestroyed) return;
        Button.onClick.RemoveAllListeners();
        Button.GameObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;
    public void RemoveConditionalEvent() => ConditionalEvents = null;
}
