using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>What a <see cref="PropModel"/> shows.</summary>
public enum PropKind { Tree, Acacia, Bush, Rock, Log }

/// <summary>
/// One standing piece of scenery built in code (a tree, a boulder, a log) with a solid collider on the Obstacle
/// layer, so creatures bump into it and the camera keeps it out of the view.
/// </summary>
public sealed class PropModel : Component
{
    public PropKind kind = PropKind.Tree;
    public int variant;
    public float scale = 1f;

    protected override void Awake()
    {
        var mesh = kind switch
        {
            PropKind.Acacia => VegetationMeshes.Acacia(variant),
            PropKind.Bush => VegetationMeshes.Bush(variant),
            PropKind.Rock => VegetationMeshes.Rock(variant),
            PropKind.Log => VegetationMeshes.Log(variant),
            _ => VegetationMeshes.Tree(variant),
        };
        Transform.LocalScale = new Vector3(scale);
        (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).mesh = mesh;
        (GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>()).material = new Material("Prop", Color.White);
        if (GameObject.Layer == Layers.Default) GameObject.Layer = Layers.Obstacle;
        VegetationObstacles.AddTo(GameObject, kind);
    }
}

/// <summary>The solid part of a piece of scenery, in its own unscaled units.</summary>
public static class VegetationObstacles
{
    /// <summary>Adds the collider of <paramref name="kind"/> to <paramref name="o"/> (none for bushes).</summary>
    public static void AddTo(GameObject o, PropKind kind)
    {
        switch (kind)
        {
            case PropKind.Tree:
            case PropKind.Acacia:
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = kind == PropKind.Tree ? 0.35f : 0.25f;
                c.Height = 3.2f;
                c.Center = new Vector3(0, 1.5f, 0);
                break;
            }
            case PropKind.Rock:
            {
                var c = o.AddComponent<SphereCollider>();
                c.Radius = 0.75f;
                c.Center = new Vector3(0, 0.1f, 0);
                break;
            }
            case PropKind.Log:
            {
                var c = o.AddComponent<BoxCollider>();
                c.Size = new Vector3(3f, 0.5f, 0.5f);
                c.Center = new Vector3(0, 0.2f, 0);
                break;
            }
        }
    }
}
