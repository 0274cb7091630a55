using System.Numerics;

namespace Marshfang.Platform;

/// <summary>The standard bones a body may map, so code can ask for "the head" of any creature.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head, Jaw,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
    LeftIndex, LeftThumb, RightIndex, RightThumb,
    Tail,
}

/// <summary>One bone: its name, parent (index, -1 for the top bone) and rest pose relative to the parent.</summary>
public readonly record struct BoneDefinition(string Name, int Parent, Vector3 RestPosition, Quaternion RestRotation, HumanBone? Human = null);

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
            go.Transform.SetParent(b.Parent < 0 ? parent : result[b.Parent], false);
            go.Transform.LocalPosition = b.RestPosition;
            go.Transform.LocalRotation = b.RestRotation;
            result[i] = go.Transform;
        }
        return result;
    }
}

/// <summary>
/// The data a skinned renderer draws: a mesh in the model object's space with bone indices and weights, the bone
/// transforms in skeleton order, and their inverse bind matrices (model space).
/// </summary>
public sealed class SkinBinding : Component
{
    public MeshData? Mesh;
    public Transform[] Bones = Array.Empty<Transform>();

    /// <summary>Inverse of each bone's rest matrix in the model object's space.</summary>
    public Matrix4x4[] BindPoses = Array.Empty<Matrix4x4>();

    /// <summary>
    /// Writes, per bone, the matrix that takes a mesh vertex (model space, row vector) to world space:
    /// bind pose × bone world matrix. The span must hold one per bone.
    /// </summary>
    public void GetSkinMatrices(Span<Matrix4x4> into)
    {
        if (into.Length < Bones.Length) throw new ArgumentException("span too small for the bones", nameof(into));
        for (int i = 0; i < Bones.Length; i++) into[i] = BindPoses[i] * Bones[i].LocalToWorldMatrix;
    }
}
