namespace Marshfang.Platform.Cameras;

/// <summary>When a brain updates its cameras and its output. Stored as these integers in content files.</summary>
public enum CameraUpdateMethod
{
    /// <summary>In every physics step, after the physics-step callbacks and the physics engine.</summary>
    FixedUpdate = 0,
    /// <summary>Once per frame, after all after-all-updates callbacks.</summary>
    LateUpdate = 1,
    /// <summary>
    /// Each camera is updated in step with its target: in the physics steps when its follow or look-at target
    /// moves there, otherwise once per frame. The brain chooses, blends and writes its output once per frame.
    /// </summary>
    SmartUpdate = 2,
    /// <summary>Only when <see cref="CameraBrain.ManualUpdate()"/> is called.</summary>
    ManualUpdate = 3,
}
