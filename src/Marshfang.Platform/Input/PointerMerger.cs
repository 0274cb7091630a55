using System.Numerics;

namespace Marshfang.Platform.Input;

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
