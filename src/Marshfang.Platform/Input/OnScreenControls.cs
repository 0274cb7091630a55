using System.Numerics;

namespace Marshfang.Platform.Input;

/// <summary>
/// On-screen controls: a virtual stick for "Horizontal"/"Vertical" and buttons ("Jump", "Run", "Bite", "Sneak", and
/// while the game shows them "Dive", "Dodge" and "Roll"), worked with the
/// mouse or touch. The host feeds it the pointers each frame; the HUD draws it from <see cref="Stick"/> and
/// <see cref="Buttons"/>.
/// </summary>
public sealed class OnScreenControls : IInputSource
{
    private readonly HashSet<int> _wasDown = new();
    private readonly HashSet<int> _newlyDown = new();
    private readonly List<Pointer> _pointers = new();

    public VirtualStick Stick { get; } = new();

    public List<VirtualButton> Buttons { get; } = new()
    {
        new VirtualButton { Name = "Jump", Center = new Vector2(0.91f, 0.80f), Label = "JUMP" },
        new VirtualButton { Name = "Run", Center = new Vector2(0.80f, 0.86f), Label = "RUN" },
        new VirtualButton { Name = "Bite", Center = new Vector2(0.69f, 0.88f), Label = "BITE" },
        // A row above, clear of the HUD's action button on the right.
        new VirtualButton { Name = "Sneak", Center = new Vector2(0.76f, 0.72f), Label = "SNEAK", Radius = 0.05f },
        new VirtualButton { Name = "Dive", Center = new Vector2(0.65f, 0.72f), Label = "DIVE", Radius = 0.05f, Shown = false },
        new VirtualButton { Name = "Dodge", Center = new Vector2(0.58f, 0.88f), Label = "DODGE", Radius = 0.05f, Shown = false },
        new VirtualButton { Name = "Roll", Center = new Vector2(0.54f, 0.72f), Label = "ROLL", Shown = false },
    };

    /// <summary>When false the controls are neither read nor drawn.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Opacity the controls are drawn with (a HUD fades them); at 0 they are not drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false the controls are drawn (at <see cref="Alpha"/>) but take no pointer and feed nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True when the controls read pointers and feed the input.</summary>
    public bool Active => Visible && Interactable && Alpha > 0.001f;

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>
    /// Takes this frame's pointers and settles which control each one works; call before the engine's frame.
    /// Ownership is known as soon as this returns, so the host can keep an owned pointer away from the camera
    /// and the UI in the same frame the press begins. While hidden the controls let go of every pointer.
    /// </summary>
    public void SetPointers(IEnumerable<Pointer> pointers, Vector2 screenSize)
    {
        ScreenSize = screenSize;
        _pointers.Clear();
        _pointers.AddRange(pointers);
        _newlyDown.Clear();
        foreach (var p in _pointers)
            if (p.Down && !_wasDown.Contains(p.Id)) _newlyDown.Add(p.Id);
        _wasDown.Clear();
        foreach (var p in _pointers) if (p.Down) _wasDown.Add(p.Id);
        if (!Active)
        {
            // Hidden or locked controls hold nothing, and a press that began while hidden never counts as new later.
            _newlyDown.Clear();
            for (int i = 0; i < _pointers.Count; i++) _pointers[i] = _pointers[i] with { Down = false };
        }
        Stick.Update(_pointers, _newlyDown, ScreenSize);
        foreach (var b in Buttons) b.Update(_pointers, _newlyDown, ScreenSize);
    }

    /// <summary>True when a pointer is working one of the controls (so it is not also a look drag or a click).</summary>
    public bool OwnsPointer(int id)
    {
        if (!Active) return false;
        if (Stick.PointerId == id) return true;
        foreach (var b in Buttons) if (b.Shown && b.PointerId == id) return true;
        return false;
    }

    public void Poll(InputState input)
    {
        if (!Active) return;
        input.FeedAxis(Stick.HorizontalAxis, Stick.Value.X);
        input.FeedAxis(Stick.VerticalAxis, Stick.Value.Y);
        foreach (var b in Buttons)
            if (b.Held) input.FeedButton(b.Name, true);
    }
}
