using System.Numerics;
using Raylib_cs;

namespace Marshfang.Platform.Input;

// A window-only reader: it asks raylib for the device state and hands it to the plain classes that decide what
// it means. Nothing here runs headless.

/// <summary>Reads the window's mouse and touches into <see cref="WindowPointers"/> each frame.</summary>
internal sealed class RaylibPointers
{
    private readonly List<TouchPoint> _touches = new();

    public RaylibPointers(WindowPointers pointers) { Pointers = pointers; }

    public WindowPointers Pointers { get; }

    public void Read()
    {
        _touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++) _touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        Pointers.Update(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), _touches,
            new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }
}
