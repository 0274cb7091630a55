using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Rendering;

namespace Marshfang.Game.Art;

/// <summary>One kind of plant or prop: its mesh variants, material and where it was placed.</summary>
public sealed class VegetationKind
{
    public VegetationKind(string name, MeshData[] variants, Material material, bool castShadows = true, float drawDistance = 0)
    {
        Name = name;
        Variants = variants;
        Material = material;
        CastShadows = castShadows;
        DrawDistance = drawDistance;
        Instances = new List<Matrix4x4>[variants.Length];
        for (int i = 0; i < variants.Length; i++) Instances[i] = new List<Matrix4x4>();
    }

    public string Name { get; }
    public MeshData[] Variants { get; }
    public Material Material { get; }
    public bool CastShadows { get; }
    public float DrawDistance { get; }

    /// <summary>Coarser meshes, one per variant, for copies farther than <see cref="FarFrom"/> metres from the camera.</summary>
    public MeshData[]? FarVariants { get; init; }

    public float FarFrom { get; init; } = 55f;

    /// <summary>Metres from the camera within which copies cast shadows; 0: wherever the sun's shadows reach.</summary>
    public float ShadowDistance { get; init; }

    /// <summary>The solid shape each instance gets, or null for plants one walks through.</summary>
    public PropKind? Solid { get; init; }

    /// <summary>World matrices, per variant.</summary>
    public List<Matrix4x4>[] Instances { get; }

    public int Count => Instances.Sum(l => l.Count);

    public void Add(Random rng, Vector3 at, float scale, float tilt = 0)
    {
        int v = rng.Next(Variants.Length);
        float yaw = (float)rng.NextDouble() * MathF.Tau;
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw);
        if (tilt != 0) m *= Matrix4x4.CreateRotationX(tilt * ((float)rng.NextDouble() * 2 - 1)) * Matrix4x4.CreateRotationZ(tilt * ((float)rng.NextDouble() * 2 - 1));
        Instances[v].Add(m * Matrix4x4.CreateTranslation(at));
    }
}
