using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Keeps a marker (the "Mouth") on a point of a bone, for objects that must stay a direct child of the body.</summary>
public sealed class BoneFollower : Component
{
    public Transform? bone;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (bone == null || bone.GameObject.IsDestroyed) return;
        Transform.SetPositionAndRotation(bone.TransformPoint(offset), bone.Rotation);
    }
}
