namespace Marshfang.Platform.Cameras;

/// <summary>What an orbit camera's heading is measured from.</summary>
public enum OrbitBinding
{
    /// <summary>Heading 0 puts the camera on the world's −Z side of the target, looking along +Z.</summary>
    WorldSpace = 0,
    /// <summary>The heading is added to the follow target's yaw: heading 0 is behind the target.</summary>
    TargetYaw = 1,
}
