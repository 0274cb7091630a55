using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Keeps a marker (the "Mouth") on a point of a bone, for objects that must stay a direct child of the body.</summary>
/// <remarks>
/// The marker's pose against its parent is worked out from the local poses of the joints between the parent and
/// the bone, so the body's walk carries it along for nothing and no world pose of the skeleton is computed just
/// for it (with a herd, that was a large part of every frame).
/// </remarks>
public sealed class BoneFollower : Component
{
    public Transform? bone;
    public Vector3 offset;

    private Transform? _chainBone;
    private Transform? _chainParent;
    // The joints from the bone up to (not including) the marker's parent, bone first; null when the bone is not under it.
    private Transform[]? _chain;

    protected override void LateUpdate()
    {
        if (bone == null || bone.GameObject.IsDestroyed) return;
        var parent = Transform.Parent;
        if (bone != _chainBone || parent != _chainParent || (_chain != null && _chain[^1].Parent != parent)) BuildChain(parent);
        if (_chain == null)
        {
            Transform.SetPositionAndRotation(bone.TransformPoint(offset), bone.Rotation);
            return;
        }
        var point = offset;
        var rotation = Quaternion.Identity;
        foreach (var joint in _chain)
        {
            point = joint.LocalPosition + Vector3.Transform(joint.LocalScale * point, joint.LocalRotation);
            rotation = joint.LocalRotation * rotation;
        }
        rotation = Quaternion.Normalize(rotation);
        if (Transform.LocalPosition != point) Transform.LocalPosition = point;
        if (Transform.LocalRotation != rotation) Transform.LocalRotation = rotation;
    }

    private void BuildChain(Transform? parent)
    {
        _chainBone = bone;
        _chainParent = parent;
        _chain = null;
        if (parent == null || bone == null || bone == parent || !bone.IsChildOf(parent)) return;
        var joints = new List<Transform>();
        for (var t = bone; t != parent; t = t.Parent!) joints.Add(t);
        _chain = joints.ToArray();
    }
}
