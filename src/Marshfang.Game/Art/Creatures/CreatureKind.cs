/*
 * Holds the finished pieces of a creature together, keeping the references its constructor
 * receives and offering them through properties without setters.
 */
using System.Numerics;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Geometry;

namespace Marshfang.Game.Art.Creatures;

/// <summary>What a built creature is made of, shared by every copy of its kind.</summary>
public sealed class CreatureKind
{
    /// <summary>
    /// Plan, skeleton and mesh must agree on bone order, because CreatureMesh.Build stores
    /// positions in plan.Bones as the mesh's bone indices.
    /// </summary>
    internal CreatureKind(string name, BodyPlan plan, Skeleton skeleton, MeshData mesh, Matrix4x4[] bindPoses,
        Dictionary<string, AnimationClip> clips, AnimatorController controller, float scale)
    {
        Name = name;
        Plan = plan;
        Skeleton = skeleton;
        Mesh = mesh;
        BindPoses = bindPoses;
        Clips = clips;
        Controller = controller;
        Scale = scale;
    }

    public string Name { get; }
    public BodyPlan Plan { get; }
    public Skeleton Skeleton { get; }
    public MeshData Mesh { get; }
    /// <summary>
    /// Returns the stored array itself, so writing an element changes it for all holders.
    /// </summary>
    public Matrix4x4[] BindPoses { get; }
    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }
    public AnimatorController Controller { get; }
    public float Scale { get; }
}
