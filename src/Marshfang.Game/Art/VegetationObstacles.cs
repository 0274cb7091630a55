using System.Numerics;
using Marshfang.Platform;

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
}
