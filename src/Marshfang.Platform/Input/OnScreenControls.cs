using System.Numerics;

namespace Marshfang.Platform;

/// <summary>A finger or the mouse on the screen, in pixels.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, bool Down);

/// <summary>A virtual stick: it grabs a pointer that goes down inside its area and reports where it is dragged.</summary>
public sealed class VirtualStick
{
    /// <summary>Where the stick sits, as a fraction of the screen (0..1, y down).</summary>
    public Vector2 Center = new(0.14f, 0.78f);

    /// <summary>Throw of the stick as a fraction of the screen height.</summary>
    public float Radius = 0.11f;

    /// <summary>Share of the throw that reads as 0.</summary>
    public float DeadZone = 0.12f;

    /// <summary>Touches beginning within this many radii of the centre take the stick.</summary>
    public float GrabRadius = 1.8f;

    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";

    public int? PointerId { get; private set; }

    /// <summary>The stick's value: x right, y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Where the knob is drawn, in pixels.</summary>
    public Vector2 KnobPixels { get; private set; }

    internal void Update(IReadOnlyList<Pointer> pointers, IReadOnlySet<int> newlyDown, Vector2 screen)
    {
        var center = Center * screen;
        float radius = MathF.Max(1f, Radius * screen.Y);
        if (PointerId is int held && !pointers.Any(p => p.Id == held && p.Down)) PointerId = null;
        if (PointerId == null)
            foreach (var p in pointers)
                if (p.Down && newlyDown.Contains(p.Id) && Vector2.Distance(p.Position, center) <= radius * GrabRadius) { PointerId = p.Id; break; }

        Value = Vector2.Zero;
        KnobPixels = center;
        if (PointerId is not int id) return;
        var pointer = pointers.First(p => p.Id == id);
        var offset = (pointer.Position - center) / radius;
        if (offset.Length() > 1f) offset = Vector2.Normalize(offset);
        KnobPixels = center + offset * radius;
        float len = offset.Length();
        if (len <= DeadZone) return;
        // Rescale past the dead zone so the stick still reaches full throw; screen y grows downwards.
        var scaled = offset / len * ((len - DeadZone) / (1f - DeadZone));
        Value = new Vector2(scaled.X, -scaled.Y);
    }
}

/// <summary>A round on-screen button held while a pointer that went down on it stays down.</summary>
public sealed class VirtualButton
{
    public string Name = "Jump";
    public Vector2 Center = new(0.9f, 0.8f);
    public float Radius = 0.06f;
    public string Label = "";

    public bool Held { get; private set; }

    /// <summary>Set by the game while the button's action is switched on (a toggle such as running): drawn as if held.</summary>
    public bool Lit { get; set; }

    /// <summary>The pointer holding the button, or null.</summary>
    public int? PointerId => _pointer;

    private int? _pointer;

    internal void Update(IReadOnlyList<Pointer> pointers, IReadOnlySet<int> newlyDown, Vector2 screen)
    {
        var center = Center * screen;
        float radius = Radius * screen.Y;
        if (_pointer is int held && !pointers.Any(p => p.Id == held && p.Down)) _pointer = null;
        if (_pointer == null)
            foreach (var p in pointers)
                if (p.Down && newlyDown.Contains(p.Id) && Vector2.Distance(p.Position, center) <= radius) { _pointer = p.Id; break; }
        Held = _pointer != null;
    }
}

/// <summary>
/// On-screen controls: a virtual stick for "Horizontal"/"Vertical" and buttons ("Jump", "Run", "Bite"), worked with the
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
        foreach (var b in Buttons) if (b.PointerId == id) return true;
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
