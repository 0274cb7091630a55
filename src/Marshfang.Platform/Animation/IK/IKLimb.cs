using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>One limb: upper bone, middle bone (elbow or knee) and end bone (hand or foot).</summary>
public sealed class IKLimb
{
    public Transform? upper;
    public Transform? mid;
    public Transform? end;

    /// <summary>Which way the middle joint bends when the limb is straight, in the body's frame (knees forward, elbows back).</summary>
    public Vector3 bendDirection = Vector3.UnitZ;

    public bool IsValid => upper != null && mid != null && end != null;
}
