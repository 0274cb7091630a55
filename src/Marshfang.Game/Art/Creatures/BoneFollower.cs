using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Keeps a marker (the "Mouth") on a point of a bone, for objects that must stay a direct child of the body.</summary>
/// <remarks>
/// The marker only moves against the body when a joint between the body and the bone does (the body's own walk
/// carries the marker along as its child), so it is placed again only then: a distant animal's skeleton is posed
/// every second or fourth frame, and placing its marker every frame made the whole skeleton's world poses be
/// worked out every frame just for it.
/// </remarks>
public sealed class BoneFollower : Component
{
    public Transform? bone;
    public Vector3 offset;

    private Transform? _seenBone;
    private Transform? _seenParent;
    private bool _boneUnderParent;
    private int _seenJoints;
    private int _seenOwn;
    private Vector3 _seenOffset;

    protected override void LateUpdate()
    {
        if (bone == null || bone.GameObject.IsDestroyed) return;
        var parent = Transform.Parent;
        if (bone != _seenBone || parent != _seenParent)
        {
            _seenBone = bone;
            _seenParent = parent;
            _boneUnderParent = parent != null && bone.IsChildOf(parent) && bone != parent;
            _seenJoints = int.MinValue;
        }
        if (_boneUnderParent)
        {
            // Change counters of the joints from the bone up to the parent, and of the marker itself, without
            // the parent's chain: unchanged means the marker is still where it belongs.
            int joints = unchecked(bone.Version - parent!.Version), own = unchecked(Transform.Version - parent.Version);
            if (joints == _seenJoints && own == _seenOwn && offset == _seenOffset) return;
            Transform.SetPositionAndRotation(bone.TransformPoint(offset), bone.Rotation);
            _seenJoints = joints;
            _seenOwn = unchecked(Transform.Version - parent.Version);
            _seenOffset = offset;
            return;
        }
        Transform.SetPositionAndRotation(bone.TransformPoint(offset), bone.Rotation);
    }
}
