/*
 * Builds a square's mesh, material and box collider once, in Awake, from size and color, so later
 * changes to those fields don't reach them; a filter, renderer or collider already on the object
 * is reused and overwritten.
 */
using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>A flat, solid square of ground centred on its object (showrooms and test stages).</summary>
public sealed class GroundPlane : Component
{
    public float size = 40f;
    public Color color = new(0.42f, 0.47f, 0.3f);

    protected override void Awake()
    {
        // Half the side, so a size of 40 puts the corners at -20 and 20.
        float h = size * 0.5f;
        var mesh = new MeshData
        {
            Name = "ground",
            Positions = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Colors = new[] { color, color, color, color },
            // Clockwise seen from above: the face points up.
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).mesh = mesh;
        (GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>()).material =
            new Material("Ground", Color.White, MaterialKind.Lit, Shading.Flat);
        // A layer other than the default, set before Awake, is kept.
        if (GameObject.Layer == Layers.Default) GameObject.Layer = Layers.Ground;
        var box = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        // With a height of 1, a centre at -0.5 puts the box's top at 0, level with the drawn face.
        box.Center = new Vector3(0, -0.5f, 0);
    }
}
