using System.Numerics;

namespace Marshfang.Platform.Input;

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
