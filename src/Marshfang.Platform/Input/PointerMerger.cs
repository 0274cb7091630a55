using System.Numerics;

namespace Marshfang.Platform;

/// <summary>One finger on the screen as the window reports it: the device's touch id and where it is, in pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// Builds the pointer list for the on-screen controls from the mouse and the touches of one frame. The mouse is
/// pointer <see cref="MouseId"/>, down while its left button is held; a touch with device id n becomes pointer
/// <see cref="TouchIdBase"/> + n, always down. Desktop windows mirror the mouse as a touch at the cursor, and
/// touch screens move the cursor to the first finger: a touch lying on the cursor is that same pointer and is
/// left out, so one hand never counts twice (nor a hovering mouse as a finger).
/// </summary>
public static class PointerMerger
{
    public const int MouseId = 0;
    public const int TouchIdBase = 1;

    /// <summary>A touch this close to the cursor (pixels) is the cursor itself.</summary>
    public const float SameSpot = 1.5f;

    public static void Merge(Vector2 mouse, bool leftButtonDown, IReadOnlyList<TouchPoint> touches, List<Pointer> into)
    {
        into.Clear();
        into.Add(new Pointer(MouseId, mouse, leftButtonDown));
        foreach (var t in touches)
        {
            if (Vector2.DistanceSquared(t.Position, mouse) <= SameSpot * SameSpot) continue;
            if (t.Id < 0 || !float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y)) continue;
            into.Add(new Pointer(TouchIdBase + t.Id, t.Position, true));
        }
    }
}

/// <summary>
/// The window's pointers each frame: merges mouse and touches, hands them to the on-screen controls and says what
/// the rest of the game may see of the mouse. While the controls hold the mouse pointer, the mouse neither turns
/// the camera (<see cref="MouseTaken"/>) nor reaches the UI widgets behind the controls.
/// </summary>
public sealed class WindowPointers
{
    private readonly List<Pointer> _pointers = new();

    public WindowPointers(OnScreenControls controls) { Controls = controls; }

    public OnScreenControls Controls { get; }

    /// <summary>This frame's merged pointers.</summary>
    public IReadOnlyList<Pointer> Pointers => _pointers;

    /// <summary>True while the mouse works an on-screen control.</summary>
    public bool MouseTaken => Controls.OwnsPointer(PointerMerger.MouseId);

    /// <summary>Where the UI should see the mouse: off screen and up while the controls hold it.</summary>
    public Vector2 UIPosition { get; private set; } = new(-1, -1);

    public bool UIDown { get; private set; }

    public void Update(Vector2 mouse, bool leftButtonDown, IReadOnlyList<TouchPoint> touches, Vector2 screenSize)
    {
        PointerMerger.Merge(mouse, leftButtonDown, touches, _pointers);
        Controls.SetPointers(_pointers, screenSize);
        bool taken = MouseTaken;
        UIPosition = taken ? new Vector2(-1, -1) : mouse;
        UIDown = !taken && leftButtonDown;
    }
}
