using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// A mesh bent by bones (creatures): each vertex follows up to four bones by its weights. <see cref="bindPoses"/>
/// take mesh space into each bone's space at rest (the inverse of the bone's world matrix when the mesh was
/// bound); the animation system moves the <see cref="bones"/>. Skinning runs on the CPU into world space.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    [NonSerializedField] public MeshData? sharedMesh;
    [NonSerializedField] public Material? material;
    public Transform[] bones = Array.Empty<Transform>();
    [NonSerializedField] public Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    public bool castShadows = true;

    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();

    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Skinned, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Skinned, this);

    /// <summary>Sets each bind pose from the bones' current world poses (call once with the skeleton at rest).</summary>
    public void BindToCurrentPose()
    {
        bindPoses = new Matrix4x4[bones.Length];
        var meshToWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < bones.Length; i++)
        {
            Matrix4x4.Invert(bones[i].LocalToWorldMatrix, out var inv);
            bindPoses[i] = meshToWorld * inv;
        }
    }

    /// <summary>
    /// Writes skinned world-space positions and normals (arrays at least the mesh's vertex count). A vertex whose
    /// bone index is out of range, or a mesh without weights, follows the object's own transform.
    /// </summary>
    public void Skin(Vector3[] positions, Vector3[] normals)
    {
        var mesh = sharedMesh;
        if (mesh == null) return;
        int nb = bones.Length;
        if (_skin.Length != nb) _skin = new Matrix4x4[nb];
        for (int b = 0; b < nb; b++)
        {
            var bind = b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity;
            _skin[b] = bones[b] != null ? bind * bones[b].LocalToWorldMatrix : Transform.LocalToWorldMatrix;
        }
        var own = Transform.LocalToWorldMatrix;
        var bi = mesh.BoneIndices;
        var bw = mesh.BoneWeights;
        var src = mesh.Positions;
        var srcN = mesh.Normals;
        for (int v = 0; v < src.Length; v++)
        {
            var p = src[v];
            var nrm = v < srcN.Length ? srcN[v] : Vector3.UnitY;
            if (bi == null || bw == null || nb == 0)
            {
                positions[v] = Vector3.Transform(p, own);
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(nrm, own));
                continue;
            }
            Vector3 sp = Vector3.Zero, sn = Vector3.Zero;
            float wsum = 0;
            for (int k = 0; k < 4; k++)
            {
                float w = bw[4 * v + k];
                int b = bi[4 * v + k];
                if (w <= 0 || b >= nb) continue;
                sp += Vector3.Transform(p, _skin[b]) * w;
                sn += Vector3.TransformNormal(nrm, _skin[b]) * w;
                wsum += w;
            }
            if (wsum <= 1e-6f)
            {
                positions[v] = Vector3.Transform(p, own);
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(nrm, own));
            }
            else
            {
                positions[v] = sp / wsum;
                normals[v] = sn.LengthSquared() > 1e-12f ? Vector3.Normalize(sn) : Vector3.UnitY;
            }
        }
    }
}
