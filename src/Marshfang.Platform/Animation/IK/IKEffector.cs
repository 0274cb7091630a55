using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>A target for an end bone: a transform (or a fixed pose) with position and rotation weights in 0..1.</summary>
public sealed class IKEffector
{
    public Transform? target;
    public float positionWeight;
    public float rotationWeight;

    /// <summary>Used when <see cref="target"/> is not set.</summary>
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    public Vector3 TargetPosition => target != null ? target.Position : position;
    public Quaternion TargetRotation => target != null ? target.Rotation : rotation;
}
