namespace Marshfang.Platform.Input;

/// <summary>When the mouse turns the camera.</summary>
public enum MouseLookMode
{
    /// <summary>Only while the right button is held, so the cursor stays free for the on-screen controls and menus.</summary>
    WhileRightButtonHeld = 0,
    /// <summary>All the time.</summary>
    Always = 1,
}
