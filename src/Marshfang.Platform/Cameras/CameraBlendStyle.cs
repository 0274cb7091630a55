namespace Marshfang.Platform.Cameras;

/// <summary>How a brain moves from one live camera to the next. Stored as these integers in content files.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump to the new camera at once.</summary>
    Cut = 0,
    /// <summary>Gentle leaving and gentle arrival (smoothstep).</summary>
    EaseInOut = 1,
    /// <summary>Leaves at full speed, arrives gently.</summary>
    EaseIn = 2,
    /// <summary>Leaves gently, arrives at full speed.</summary>
    EaseOut = 3,
    /// <summary>Leaves gently and speeds up into a hard arrival.</summary>
    HardIn = 4,
    /// <summary>Leaves hard and slows into a gentle arrival.</summary>
    HardOut = 5,
    /// <summary>Constant speed.</summary>
    Linear = 6,
    /// <summary>The weight follows <see cref="CameraBlendDefinition.CustomCurve"/>.</summary>
    Custom = 7,
}
