namespace Marshfang.Platform.Input;

/// <summary>
/// Named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y") and buttons ("Jump", "Run") as the game reads them.
/// Each frame the sources write into it; the strongest axis value wins, a button is held if any source holds it.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly List<IInputSource> _sources = new();
    private readonly List<string> _keys = new();

    private sealed class ButtonState
    {
        public bool Held, WasHeld, PressedThisFrame;
    }

    /// <summary>The device the player used last (a key, the mouse or touch, or a pad's button or stick): what button prompts name.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>Reports that a device was used this frame.</summary>
    public void NoteDevice(InputDevice device)
    {
        if (device == LastDevice) return;
        LastDevice = device;
        PromptVersion++;
    }

    /// <summary>The key code (see <see cref="Keys"/>) that went down this frame, or 0: what a key-binding screen listens for.</summary>
    public int KeyPressed { get; private set; }

    /// <summary>The pad button that went down this frame, or None: what a pad-binding screen listens for.</summary>
    public PadButton PadPressed { get; private set; }

    /// <summary>Reports a pad button that went down this frame (the first one reported wins).</summary>
    public void FeedPadPressed(PadButton button)
    {
        if (PadPressed == PadButton.None) PadPressed = button;
    }

    /// <summary>
    /// Counts changes of <see cref="LastDevice"/> (and of anything else a prompt names, through
    /// <see cref="PromptsChanged"/>): a prompt shown with an older count is out of date.
    /// </summary>
    public int PromptVersion { get; private set; }

    /// <summary>Marks every prompt out of date (the bindings changed).</summary>
    public void PromptsChanged() => PromptVersion++;

    /// <summary>Reports a key that went down this frame (the first one reported wins).</summary>
    public void FeedKeyPressed(int key)
    {
        if (KeyPressed == Keys.None) KeyPressed = key;
    }

    public void AddSource(IInputSource source) { if (!_sources.Contains(source)) _sources.Add(source); }
    public void RemoveSource(IInputSource source) => _sources.Remove(source);
    public IReadOnlyList<IInputSource> Sources => _sources;

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Held && (!b.WasHeld || b.PressedThisFrame);
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Held && b.WasHeld;

    /// <summary>Writes an axis for this frame; the value of largest magnitude written this frame is kept.</summary>
    public void FeedAxis(string name, float value)
    {
        if (float.IsNaN(value)) return;
        if (!_axes.TryGetValue(name, out var cur) || MathF.Abs(value) > MathF.Abs(cur)) _axes[name] = value;
    }

    /// <summary>Marks a button as held this frame.</summary>
    public void FeedButton(string name, bool held)
    {
        var b = Button(name);
        b.Held |= held;
    }

    /// <summary>A press that goes down in this frame even if the button was already held.</summary>
    public void FeedPress(string name)
    {
        var b = Button(name);
        b.Held = true;
        b.PressedThisFrame = true;
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new ButtonState();
        return b;
    }

    /// <summary>Starts a frame: axes reset to 0, button edges shift, then every source is polled.</summary>
    internal void BeginFrame()
    {
        KeyPressed = Keys.None;
        PadPressed = PadButton.None;
        _keys.Clear();
        foreach (var k in _axes.Keys) _keys.Add(k);
        foreach (var k in _keys) _axes[k] = 0f;
        foreach (var b in _buttons.Values)
        {
            b.WasHeld = b.Held;
            b.Held = false;
            b.PressedThisFrame = false;
        }
        for (int i = 0; i < _sources.Count; i++) _sources[i].Poll(this);
    }
}
