using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>
/// Copies the finger pose of <see cref="poseRoot"/>'s hierarchy onto this hand's child bones (matched by order),
/// blended by <see cref="IKComponent.weight"/>. Nothing happens without a pose root.
/// </summary>
public sealed class HandPoser : IKComponent
{
    public Transform? poseRoot;

    internal override int SolveOrder => 40;

    protected internal override void Solve(float deltaTime)
    {
        if (poseRoot == null || poseRoot.GameObject.IsDestroyed) return;
        Copy(Transform, poseRoot, Math.Clamp(weight, 0, 1));
    }

    private static void Copy(Transform bone, Transform pose, float w)
    {
        int n = Math.Min(bone.ChildCount, pose.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var b = bone.GetChild(i);
            var p = pose.GetChild(i);
            b.LocalRotation = Quaternion.Slerp(b.LocalRotation, p.LocalRotation, w);
            Copy(b, p, w);
        }
    }
}
