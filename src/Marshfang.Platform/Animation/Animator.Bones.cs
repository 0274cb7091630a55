/*
 * Gives each animated bone name one slot and builds the tables that evaluation indexes by it: bone
 * objects, rest pose, pose buffers, clip maps and layer masks. EnsureBones rebuilds them together,
 * on demand, after Rebind or when the bound controller no longer matches. It collects names first,
 * then finds objects, then maps the clips, since each step needs the one before.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

// Finding the bone objects and mapping each clip's curves onto them.
public sealed partial class Animator
{
    // ----- bones -----

    /// <summary>Finds the bone objects again (after the hierarchy changed).</summary>
    public void Rebind() => _bonesBound = false;

    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (_skeleton == null) return null;
        EnsureBones();
        // A skeleton index serves as a slot because EnsureBones adds the skeleton's names first,
        // in order.
        int i = _skeleton.IndexOf(bone);
        return i >= 0 ? _bones[i] : null;
    }

    public Transform? GetBoneTransform(string name)
    {
        EnsureBones();
        return _slotByName.TryGetValue(name, out var i) ? _bones[i] : null;
    }

    private void EnsureBones()
    {
        // With the state machine off (a sequencer drives the pose) the bones found with it stay.
        if (_bonesBound && (_boundController == _controller || _controller == null)) return;
        _bonesBound = true;
        _slotByName.Clear();
        _clipMaps.Clear();
        var names = new List<string>();
        // Names found only in clips follow the skeleton's: with 20 skeleton bones, the first extra
        // track gets slot 20.
        if (_skeleton != null) foreach (var b in _skeleton.Bones) names.Add(b.Name);
        if (_controller != null)
            foreach (var l in _controller.Layers)
                foreach (var s in l.States) CollectBones(s.Motion, names);
        int n = names.Count;
        _bones = new Transform?[n];
        _restPos = new Vector3[n];
        _restRot = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            _slotByName[names[i]] = i;
            // A name with no object keeps its slot with a null transform, so indices stay aligned
            // and ApplyPose passes over it.
            var t = GameObject.Name == names[i] ? Transform : Transform.FindDeep(names[i]);
            _bones[i] = t;
            if (_skeleton != null && i < _skeleton.Count)
            {
                _restPos[i] = _skeleton.Bones[i].RestPosition;
                _restRot[i] = _skeleton.Bones[i].RestRotation;
            }
            else if (t != null)
            {
                // Bones outside the skeleton take as rest whatever local pose they have at binding
                // time.
                _restPos[i] = t.LocalPosition;
                _restRot[i] = t.LocalRotation;
            }
            else _restRot[i] = Quaternion.Identity;
        }
        // _pos and _rot hold the final pose, the A pair a state fading out, the B pair an upper
        // layer before it is blended in.
        _pos = new Vector3[n]; _posA = new Vector3[n]; _posB = new Vector3[n];
        _rot = new Quaternion[n]; _rotA = new Quaternion[n]; _rotB = new Quaternion[n];
        if (_controller != null)
        {
            foreach (var l in _controller.Layers)
                foreach (var s in l.States) MapClips(s.Motion);
            _layerMasks = new bool[_controller.Layers.Count][];
            for (int li = 0; li < _layerMasks.Length; li++)
            {
                var mask = _controller.Layers[li].Mask;
                var m = new bool[n];
                // A layer without a mask affects every slot.
                for (int i = 0; i < n; i++) m[i] = mask == null || mask.Contains(names[i]);
                _layerMasks[li] = m;
            }
        }
    }

    private void CollectBones(Motion? m, List<string> names)
    {
        switch (m)
        {
            case AnimationClip c:
                foreach (var t in c.Tracks) if (!names.Contains(t.Bone)) names.Add(t.Bone);
                break;
            case BlendTree1D b1: foreach (var ch in b1.Children) CollectBones(ch.Motion, names); break;
            case BlendTree2D b2: foreach (var ch in b2.Children) CollectBones(ch.Motion, names); break;
        }
    }

    private void MapClips(Motion? m)
    {
        switch (m)
        {
            // A clip shared by several states is mapped once.
            case AnimationClip c when !_clipMaps.ContainsKey(c):
                var rot = new int[_bones.Length];
                var pos = new int[_bones.Length];
                // A slot left at -1 has no curve in this clip, and sampling uses the rest pose
                // there.
                Array.Fill(rot, -1);
                Array.Fill(pos, -1);
                for (int ti = 0; ti < c.Tracks.Count; ti++)
                {
                    // The lookup cannot miss, because CollectBones walked the same motions and
                    // added each track's bone.
                    var slot = _slotByName[c.Tracks[ti].Bone];
                    if (c.Tracks[ti].HasRotation) rot[slot] = ti;
                    if (c.Tracks[ti].HasPosition) pos[slot] = ti;
                }
                _clipMaps[c] = (rot, pos);
                break;
            case BlendTree1D b1: foreach (var ch in b1.Children) MapClips(ch.Motion); break;
            case BlendTree2D b2: foreach (var ch in b2.Children) MapClips(ch.Motion); break;
        }
    }
}
