using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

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
