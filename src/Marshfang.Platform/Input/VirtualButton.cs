using System.Numerics;

namespace Marshfang.Platform.Input;

/// <summary>A round on-screen button held while a pointer that went down on it stays down.</summary>
public sealed class VirtualButton
{
    public string Name = "Jump";
    public Vector2 Center = new(0.9f, 0.8f);
    public float Radius = 0.06f;
    public string Label = "";

    /// <summary>The key or pad button that does the same, drawn small under the label ("E", "B"), or empty.</summary>
    public string Prompt = "";

    public bool Held { get; private set; }

    /// <summary>Set by the game while the button's action is switched on (a toggle such as running): drawn as if held.</summary>
    public bool Lit { get; set; }

    /// <summary>
    /// False while the button's action is out of reach (a dive on dry land): the button is neither drawn nor pressed,
    /// and lets go of a pointer holding it.
    /// </summary>
    public bool Shown { get; set; } = true;

    /// <summary>0..1 drawn as a ring round the button (stamina round RUN), or a negative value for none.</summary>
    public float Ring { get; set; } = -1f;

    /// <summary>The pointer holding the button, or null.</summary>
    public int? PointerId => _pointer;

    private int? _pointer;

    internal void Update(IReadOnlyList<Pointer> pointers, IReadOnlySet<int> newlyDown, Vector2 screen)
    {
        var center = Center * screen;
        float radius = Radius * screen.Y;
        if (!Shown) { _pointer = null; Held = false; return; }
        if (_pointer is int held && !pointers.Any(p => p.Id == held && p.Down)) _pointer = null;
        if (_pointer == null)
            foreach (var p in pointers)
                if (p.Down && newlyDown.Contains(p.Id) && Vector2.Distance(p.Position, center) <= radius) { _pointer = p.Id; break; }
        Held = _pointer != null;
    }
}
