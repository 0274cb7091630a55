using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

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
