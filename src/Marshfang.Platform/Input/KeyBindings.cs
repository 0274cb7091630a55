using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Input;

/// <summary>
/// The keyboard's action keys, one key per action, kept as integer preferences ("KeyMoveForward" = 87 for W;
/// key codes are those of <see cref="Keys"/>). The arrow keys always move as well and Esc always pauses; Esc, Enter and the
/// function keys are kept for the menus and the window, so none of them can be bound.
/// </summary>
public sealed class KeyBindings
{
    public static readonly IReadOnlyList<KeyAction> Actions = new[]
    {
        new KeyAction("MoveForward", "Move forward", "Vertical", 1, Keys.W, Keys.Up),
        new KeyAction("MoveBack", "Move back", "Vertical", -1, Keys.S, Keys.Down),
        new KeyAction("MoveLeft", "Move left", "Horizontal", -1, Keys.A, Keys.Left),
        new KeyAction("MoveRight", "Move right", "Horizontal", 1, Keys.D, Keys.Right),
        new KeyAction("Jump", "Jump", "Jump", 0, Keys.Space),
        new KeyAction("Run", "Run", "Run", 0, Keys.LeftShift),
        new KeyAction("Bite", "Bite", "Bite", 0, Keys.E),
        new KeyAction("Sneak", "Sneak", "Sneak", 0, Keys.C, Keys.LeftControl),
        new KeyAction("Dive", "Dive", "Dive", 0, Keys.Q),
        new KeyAction("Roll", "Roll", "Roll", 0, Keys.R),
        new KeyAction("Dodge", "Dodge", "Dodge", 0, Keys.LeftAlt),
        new KeyAction("Pause", "Pause", UINavigation.Pause, 0, Keys.P, Keys.Escape),
    };

    private readonly int[] _keys = new int[Actions.Count];

    public KeyBindings() { for (int i = 0; i < _keys.Length; i++) _keys[i] = Actions[i].DefaultKey; }

    public static int IndexOf(string actionId)
    {
        for (int i = 0; i < Actions.Count; i++) if (Actions[i].Id == actionId) return i;
        return -1;
    }

    public int KeyOf(int action) => _keys[action];

    public int KeyOf(string actionId) => IndexOf(actionId) is int i and >= 0 ? _keys[i] : Keys.None;

    /// <summary>Why a key cannot be bound at all, or null when it can.</summary>
    public static string? Reserved(int key) => key switch
    {
        Keys.Escape => "Esc cancels and is kept for the menus",
        Keys.Enter or Keys.KeypadEnter => "Enter presses buttons and is kept for the menus",
        Keys.Up or Keys.Down or Keys.Left or Keys.Right => "the arrow keys always move",
        >= Keys.F1 and <= Keys.F12 => "the function keys are kept for the window",
        Keys.V => "V is kept for photo mode",
        _ when !Keys.IsKnown(key) => "this key cannot be bound",
        _ => null,
    };

    /// <summary>The action other than <paramref name="except"/> that uses a key, or -1.</summary>
    public int ActionUsing(int key, int except = -1)
    {
        for (int i = 0; i < _keys.Length; i++) if (i != except && _keys[i] == key) return i;
        return -1;
    }

    /// <summary>Reads every binding from the preferences; a stored key that is reserved, unknown or used twice falls back to its default.</summary>
    public void Load(Preferences prefs)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            var a = Actions[i];
            int k = prefs.GetInt(a.PreferenceKey, a.DefaultKey);
            _keys[i] = Reserved(k) == null ? k : a.DefaultKey;
        }
        for (int i = 0; i < _keys.Length; i++)
            if (ActionUsing(_keys[i], i) is int j and >= 0 && j < i) _keys[i] = Actions[i].DefaultKey;
    }

    /// <summary>
    /// Binds a key to an action and stores it. A key another action used moves over, and that action takes the
    /// key this one had, so every action keeps a key. Returns the index of the action that was swapped, or -1.
    /// </summary>
    public int Bind(int action, int key, Preferences prefs)
    {
        if (Reserved(key) is string why) throw new ArgumentException(why, nameof(key));
        int other = ActionUsing(key, action);
        if (other >= 0)
        {
            _keys[other] = _keys[action];
            prefs.SetInt(Actions[other].PreferenceKey, _keys[other]);
        }
        _keys[action] = key;
        prefs.SetInt(Actions[action].PreferenceKey, key);
        return other;
    }

    /// <summary>Puts every action back on its default key (and forgets the stored ones).</summary>
    public void ResetToDefaults(Preferences prefs)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = Actions[i].DefaultKey;
            prefs.DeleteKey(Actions[i].PreferenceKey);
        }
    }

    /// <summary>
    /// Feeds the bound actions from a key-down test (the window passes raylib's; tests pass their own). Opposite
    /// directions of one axis held together cancel out; an action's fixed key (the arrows) works beside its bound one.
    /// </summary>
    public void Feed(InputState input, Func<int, bool> isDown)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            var a = Actions[i];
            if (!a.IsAxis)
            {
                input.FeedButton(a.Target, isDown(_keys[i]) || (a.FixedKey != Keys.None && isDown(a.FixedKey)));
                continue;
            }
            bool first = true;
            for (int j = 0; j < i; j++) if (Actions[j].IsAxis && Actions[j].Target == a.Target) { first = false; break; }
            if (!first) continue;
            float sum = 0;
            for (int j = i; j < _keys.Length; j++)
            {
                var b = Actions[j];
                if (!b.IsAxis || b.Target != a.Target) continue;
                if (isDown(_keys[j]) || (b.FixedKey != Keys.None && isDown(b.FixedKey))) sum += b.AxisSign;
            }
            input.FeedAxis(a.Target, Math.Clamp(sum, -1f, 1f));
        }
    }
}
