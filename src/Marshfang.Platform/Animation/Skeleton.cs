/*
 * Collects named bones into an indexed list that serves both the rest-pose maths and the building
 * of scene objects. Add resolves a parent's name to an index, so a parent must be added first and
 * its index is lower than its children's. RestModelMatrix climbs those indices to the root, while
 * Build walks the list forward once and relies on that order.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

/// <summary>A bone layout with rest poses and the standard-bone map. Parents come before their children.</summary>
public sealed class Skeleton
{
    private readonly List<BoneDefinition> _bones = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<HumanBone, int> _human = new();

    public Skeleton(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<BoneDefinition> Bones => _bones;
    public int Count => _bones.Count;

    public int Add(string name, string? parent, Vector3 restPosition, Quaternion? restRotation = null, HumanBone? human = null)
    {
        // The checks all run before the first write, so a rejected bone leaves the list and both
        // maps unchanged.
        if (_byName.ContainsKey(name)) throw new ArgumentException($"skeleton '{Name}' already has a bone '{name}'");
        int p = -1;
        if (parent != null && !_byName.TryGetValue(parent, out p)) throw new ArgumentException($"skeleton '{Name}': bone '{name}' names unknown parent '{parent}'");
        if (human is { } h && _human.ContainsKey(h)) throw new ArgumentException($"skeleton '{Name}': {h} is mapped twice");
        int index = _bones.Count;
        _bones.Add(new BoneDefinition(name, p, restPosition, restRotation ?? Quaternion.Identity, human));
        _byName[name] = index;
        if (human is { } hb) _human[hb] = index;
        return index;
    }

    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;
    public int IndexOf(HumanBone bone) => _human.TryGetValue(bone, out var i) ? i : -1;

    /// <summary>Rest pose of a bone in the skeleton root's space.</summary>
    public Matrix4x4 RestModelMatrix(int index)
    {
        var m = Matrix4x4.Identity;
        // Row-vector order: the bone's own rotation and translation apply first, then each
        // ancestor's. With no rotations, a bone at (0,1,0) under a root at (0,2,0) ends at
        // (0,3,0); index -1 gives identity.
        for (int i = index; i >= 0; i = _bones[i].Parent)
            m *= Matrix4x4.CreateFromQuaternion(_bones[i].RestRotation) * Matrix4x4.CreateTranslation(_bones[i].RestPosition);
        return m;
    }

    /// <summary>Creates the bone objects under <paramref name="parent"/> in their rest pose; returns them in bone order.</summary>
    public Transform[] Build(Transform parent)
    {
        var result = new Transform[_bones.Count];
        for (int i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            var go = new GameObject(b.Name, parent.GameObject.Scene);
            // The parent's index is lower, so its transform is already in result.
            go.Transform.SetParent(b.Parent < 0 ? parent : result[b.Parent], false);
            go.Transform.LocalPosition = b.RestPosition;
            go.Transform.LocalRotation = b.RestRotation;
            result[i] = go.Transform;
        }
        return result;
    }
}
