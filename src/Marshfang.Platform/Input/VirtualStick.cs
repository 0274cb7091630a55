using System.Numerics;

namespace Marshfang.Platform.Input;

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
