using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Input;

/// <summary>What a bound pad button drives: a named button of the input.</summary>
public sealed record PadAction(string Id, string Label, string Target, PadButton DefaultButton)
{
    /// <summary>The preference that stores the button of this action.</summary>
    public string PreferenceKey => "Pad" + Id;
}

/// <summary>
/// The gamepad's action buttons, one button per action, kept as integer preferences ("PadJump" = 1 for A; the
/// codes are those of <see cref="PadButton"/>). The d-pad always steps through menus, and in menus A always
/// confirms and B goes back, whatever the actions use.
/// </summary>
public sealed class PadBindings
{
    public static readonly IReadOnlyList<PadAction> Actions = new[]
    {
        new PadAction("Jump", "Jump", "Jump", PadButton.A),
        new PadAction("Run", "Run", "Run", PadButton.X),
        new PadAction("Bite", "Bite", "Bite", PadButton.B),
        new PadAction("Sneak", "Sneak", "Sneak", PadButton.LB),
        new PadAction("Dive", "Dive", "Dive", PadButton.RB),
        new PadAction("Roll", "Roll", "Roll", PadButton.Y),
        new PadAction("Dodge", "Dodge", "Dodge", PadButton.LS),
        new PadAction("Pause", "Pause", UINavigation.Pause, PadButton.Start),
        new PadAction("Photo", "Photo mode", "Photo", PadButton.Back),
    };

    private readonly PadButton[] _buttons = new PadButton[Actions.Count];

    public PadBindings() { for (int i = 0; i < _buttons.Length; i++) _buttons[i] = Actions[i].DefaultButton; }

    public static int IndexOf(string actionId)
    {
        for (int i = 0; i < Actions.Count; i++) if (Actions[i].Id == actionId) return i;
        return -1;
    }

    public PadButton ButtonOf(int action) => _buttons[action];

    public PadButton ButtonOf(string actionId) => IndexOf(actionId) is int i and >= 0 ? _buttons[i] : PadButton.None;

    /// <summary>The action other than <paramref name="except"/> that uses a button, or -1.</summary>
    public int ActionUsing(PadButton button, int except = -1)
    {
        for (int i = 0; i < _buttons.Length; i++) if (i != except && _buttons[i] == button) return i;
        return -1;
    }

    /// <summary>Reads every binding from the preferences; a stored code that is no button, or a button used twice, falls back to the default.</summary>
    public void Load(Preferences prefs)
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            var a = Actions[i];
            int code = prefs.GetInt(a.PreferenceKey, (int)a.DefaultButton);
            _buttons[i] = PadButtons.IsKnown(code) ? (PadButton)code : a.DefaultButton;
        }
        for (int i = 0; i < _buttons.Length; i++)
            if (ActionUsing(_buttons[i], i) is int j and >= 0 && j < i) _buttons[i] = Actions[i].DefaultButton;
        // A default taken back can clash again with an earlier stored one: then every action goes back to its default.
        for (int i = 0; i < _buttons.Length; i++)
            if (ActionUsing(_buttons[i], i) >= 0)
            {
                for (int k = 0; k < _buttons.Length; k++) _buttons[k] = Actions[k].DefaultButton;
                return;
            }
    }

    /// <summary>
    /// Binds a button to an action and stores it. A button another action used moves over, and that action takes
    /// the button this one had, so every action keeps one. Returns the index of the action that was swapped, or -1.
    /// </summary>
    public int Bind(int action, PadButton button, Preferences prefs)
    {
        if (!PadButtons.IsKnown((int)button)) throw new ArgumentException("not a pad button that can be bound", nameof(button));
        int other = ActionUsing(button, action);
        if (other >= 0)
        {
            _buttons[other] = _buttons[action];
            prefs.SetInt(Actions[other].PreferenceKey, (int)_buttons[other]);
        }
        _buttons[action] = button;
        prefs.SetInt(Actions[action].PreferenceKey, (int)button);
        return other;
    }

    /// <summary>Puts every action back on its default button (and forgets the stored ones).</summary>
    public void ResetToDefaults(Preferences prefs)
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i] = Actions[i].DefaultButton;
            prefs.DeleteKey(Actions[i].PreferenceKey);
        }
    }

    /// <summary>Feeds the bound actions from one reading of the pad.</summary>
    public void Feed(InputState input, in GamepadState pad)
    {
        for (int i = 0; i < _buttons.Length; i++) input.FeedButton(Actions[i].Target, pad.IsDown(_buttons[i]));
    }
}
