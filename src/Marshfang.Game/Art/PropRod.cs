using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>A thin pole drawn along the object's +Z from its origin (a fishing rod, an oar, a rifle barrel).</summary>
public sealed class PropRod : Component
{
    public float length = 2f;
    public float radius = 0.025f;
    public float tipRadius = 0.008f;
    public Color color = new(0.45f, 0.32f, 0.18f);

    protected override void Awake()
    {
        var b = new MeshBuilder();
        b.Tube(Vector3.Zero, new Vector3(0, 0, length), radius, tipRadius, 6, color, color);
        (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).mesh = b.Build("rod");
        (GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>()).material =
            new Material("Prop", Color.White, MaterialKind.Lit, Shading.Flat);
    }
}
