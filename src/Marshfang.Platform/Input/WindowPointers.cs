using System.Numerics;

namespace Marshfang.Platform.Input;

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
