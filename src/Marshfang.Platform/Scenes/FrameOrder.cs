namespace Marshfang.Platform.Scenes;

/// <summary>
/// Where each engine system runs within the frame: the one table of <see cref="IEngineSystem.Order"/> values.
/// At every point of the frame that calls systems (physics step, after the updates, after the late updates, end
/// of frame, scene loaded and unloaded, drawing) they run from the lowest value to the highest. Every system has
/// its own value: <see cref="Engine.AddSystem"/> refuses a second system with a value already taken, so the
/// order never depends on which system happened to be created first. A new system takes a free value here (the
/// gaps are there for that) and is added to the frame-order test and to docs/architecture.md.
/// </summary>
public static class FrameOrder
{
    /// <summary>The physics world steps; trigger and contact notices go out.</summary>
    public const int Physics = -100;

    /// <summary>What a system that declares nothing gets; a second such system is refused.</summary>
    public const int Undeclared = 0;

    /// <summary>Holders of outside services (ads, analytics) that run nothing in the frame themselves.</summary>
    public const int Services = 20;

    /// <summary>The game's start-up: shared state that comes up with the first scene.</summary>
    public const int GameStart = 50;

    /// <summary>Animators evaluate and offer root motion; IK passes solve.</summary>
    public const int Animation = 100;

    /// <summary>Queued path requests are answered; agents steer, are kept apart and moved.</summary>
    public const int Navigation = 200;

    /// <summary>Canvases lay out; the pointer presses and drags widgets.</summary>
    public const int UI = 900;

    /// <summary>Camera brains choose and blend their virtual cameras; shakes are pruned.</summary>
    public const int Camera = 1000;

    /// <summary>The mixer renders the frame's share of sound, heard from where the cameras now stand.</summary>
    public const int Audio = 1050;

    /// <summary>The window's 3D passes and UI (window host only).</summary>
    public const int Rendering = 1100;

    /// <summary>The on-screen stick and buttons, drawn over everything (window host only).</summary>
    public const int OnScreenControls = 1200;
}
