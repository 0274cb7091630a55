using System.Numerics;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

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

    /// <summary>
    /// The block the navigation mesh leaves out for one placed piece of <paramref name="kind"/> (the same solid as its
    /// collider, as a box turned with the piece), so that walkers go round trunks and boulders; null for kinds
    /// that are not solid.
    /// </summary>
    public static NavMeshBuildSource? NavSource(PropKind kind, Matrix4x4 placement)
    {
        (Vector3 centre, Vector3 size) = kind switch
        {
            PropKind.Tree => (new Vector3(0, 1.5f, 0), new Vector3(0.7f, 3.2f, 0.7f)),
            PropKind.Acacia => (new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3.2f, 0.5f)),
            PropKind.Rock => (new Vector3(0, 0.1f, 0), new Vector3(1.3f, 1.5f, 1.3f)),
            PropKind.Log => (new Vector3(0, 0.2f, 0), new Vector3(3f, 0.5f, 0.5f)),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        if (size == Vector3.Zero) return null;
        return NavMeshBuildSource.Box(size, Matrix4x4.CreateTranslation(centre) * placement, walkable: false);
    }
}
