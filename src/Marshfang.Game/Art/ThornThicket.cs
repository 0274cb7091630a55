using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>
/// A thorn thicket: dark, spiny bushes over a <see cref="size"/> footprint with a solid core the crocodile cannot
/// walk through, wrapped in a "Hurdle" hazard volume (the child "Thorns") reaching <see cref="reach"/> beyond the
/// core, so walking into it hurts before the body is stopped.
/// </summary>
public sealed class ThornThicket : Component
{
    public Vector3 size = new(3f, 1.2f, 1.4f);
    public float reach = 0.5f;
    public int seed = 1;

    protected override void Awake()
    {
        var mesh = Build(size, seed);
        (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).mesh = mesh;
        (GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>()).material =
            new Material("Thorns", Color.White, MaterialKind.Lit, Shading.Flat);

        GameObject.Layer = Layers.Obstacle;
        var core = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        core.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        core.Size = size;

        var thorns = new GameObject("Thorns", GameObject.Scene) { Tag = "Hurdle", Layer = Layers.Trigger };
        thorns.Transform.SetParent(Transform, false);
        var zone = thorns.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = core.Center;
        zone.Size = size + new Vector3(2f * reach, 0.4f, 2f * reach);
    }

    /// <summary>Spiny blobs of dark leaf and bare red-brown twigs over the footprint.</summary>
    internal static MeshData Build(Vector3 size, int seed)
    {
        var rng = new Random(900 + seed);
        var b = new MeshBuilder();
        var leaf = new Color(0.18f, 0.26f, 0.1f);
        var leafLight = new Color(0.33f, 0.4f, 0.15f);
        var twig = new Color(0.42f, 0.17f, 0.1f);
        var thorn = new Color(0.85f, 0.78f, 0.62f);
        int clumps = Math.Max(4, (int)(size.X * size.Z * 3f));
        for (int i = 0; i < clumps; i++)
        {
            var c = new Vector3(((float)rng.NextDouble() - 0.5f) * size.X, size.Y * (0.3f + 0.35f * (float)rng.NextDouble()),
                ((float)rng.NextDouble() - 0.5f) * size.Z);
            float r = 0.22f + 0.2f * (float)rng.NextDouble();
            b.Blob(c, new Vector3(r, r * 0.8f, r), rng, 0.3f, n => Color.Lerp(leaf, leafLight, Math.Clamp(n.Y * 0.5f + 0.5f, 0, 1)), 1);
        }
        // Bare, red-brown canes sticking out, each with pale thorns along it.
        int canes = clumps * 3;
        for (int i = 0; i < canes; i++)
        {
            var from = new Vector3(((float)rng.NextDouble() - 0.5f) * size.X, 0f, ((float)rng.NextDouble() - 0.5f) * size.Z);
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, 0.7f + 0.6f * (float)rng.NextDouble(), (float)rng.NextDouble() - 0.5f));
            float len = size.Y * (0.8f + 0.6f * (float)rng.NextDouble());
            b.Tube(from, from + dir * len, 0.022f, 0.004f, 4, twig, twig);
            var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY) + new Vector3(0, 0.3f, 0));
            for (int k = 1; k <= 3; k++)
            {
                var at = from + dir * len * (k / 4f);
                var spike = (k % 2 == 0 ? side : -side) * 0.07f + dir * 0.03f;
                b.Tube(at, at + spike, 0.008f, 0.001f, 3, thorn, thorn);
            }
        }
        return b.Build($"thicket{seed}");
    }
}
