namespace Marshfang.Platform.Scenes;

/// <summary>
/// A subsystem stepped by the engine at fixed points of the frame (physics, animation, camera brain, ...).
/// Systems run in ascending <see cref="Order"/>, a value from the <see cref="FrameOrder"/> table.
/// </summary>
public interface IEngineSystem
{
    /// <summary>This system's own place in the frame (<see cref="FrameOrder"/>); no two systems of an engine share one.</summary>
    int Order => FrameOrder.Undeclared;

    /// <summary>Once per physics step, after the components' physics-step callbacks.</summary>
    void PhysicsStep(float step) { }

    /// <summary>After the per-frame updates and timed sequences (animation evaluates here).</summary>
    void AfterUpdate(float deltaTime) { }

    /// <summary>After the after-all-updates callbacks (camera brains).</summary>
    void AfterLateUpdate(float deltaTime) { }

    /// <summary>At the very end of the frame, after deferred destroys.</summary>
    void EndOfFrame() { }

    void SceneLoaded(Scene scene) { }
    void SceneUnloaded(Scene scene) { }
}
