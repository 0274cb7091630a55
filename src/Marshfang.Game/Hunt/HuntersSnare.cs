using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Creature;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// A hunters' snare: an iron jaw trap lying open on the ground. Its volume is a "Hurdle" hazard, and its
/// <see cref="Trap"/> snaps the jaws shut (the clip "Take 001") when the crocodile steps in, and its iron glints
/// (<see cref="SnareGlint"/>) when the crocodile is near. Built in code: a base plate and two toothed jaws on hinges,
/// driven by the snare's own animator.
/// </summary>
public sealed class HuntersSnare : Component
{
    public float width = 0.9f;

    public const string OpenState = "Open";
    public const string SnapState = "Take 001";

    protected override void Awake()
    {
        GameObject.Tag = "Hurdle";
        GameObject.Layer = Layers.Trigger;

        var iron = new Material("Snare", Color.White, MaterialKind.Lit, Shading.Flat);
        var skeleton = new Skeleton("Snare");
        skeleton.Add("Base", null, Vector3.Zero);
        skeleton.Add("JawLeft", "Base", new Vector3(0, 0.03f, 0));
        skeleton.Add("JawRight", "Base", new Vector3(0, 0.03f, 0));
        var model = new GameObject("Model", GameObject.Scene);
        model.Transform.SetParent(Transform, false);
        var bones = skeleton.Build(model.Transform);
        Part(bones[0], Plate(width), iron);
        Part(bones[1], Jaw(width, -1), iron);
        Part(bones[2], Jaw(width, 1), iron);

        var animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        animator.Skeleton = skeleton;
        animator.Controller = Controller();

        var zone = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 0.2f, 0);
        zone.Size = new Vector3(width, 0.4f, width);

        var trap = GetComponent<Trap>() ?? GameObject.AddComponent<Trap>();
        trap.trap = animator;

        // Its iron glints in the grass when the crocodile comes near.
        if (GetComponent<SnareGlint>() == null) GameObject.AddComponent<SnareGlint>().Offset = new Vector3(width * 0.3f, 0.12f, 0f);
    }

    private static void Part(Transform bone, MeshData mesh, Material material)
    {
        bone.GameObject.AddComponent<MeshFilter>().mesh = mesh;
        var r = bone.GameObject.AddComponent<MeshRenderer>();
        r.material = material;
    }

    /// <summary>Open (jaws flat on the ground either side of the hinge) and the snap, which shuts them in a fifth of a second and holds.</summary>
    private static AnimatorController Controller()
    {
        var open = new AnimationClip(OpenState, 1f, true);
        open.Track("JawLeft").Rotation(0, Quaternion.Identity);
        open.Track("JawRight").Rotation(0, Quaternion.Identity);
        var snap = new AnimationClip(SnapState, 0.8f, false);
        // The jaw on the -Z side rises with a positive turn about the hinge (X), the other with a negative one.
        foreach (var (bone, sign) in new[] { ("JawLeft", 1f), ("JawRight", -1f) })
        {
            snap.Track(bone)
                .Rotation(0f, Quaternion.Identity)
                .Rotation(0.18f, Hinge(sign * 95f))
                .Rotation(0.24f, Hinge(sign * 84f))
                .Rotation(0.8f, Hinge(sign * 88f));
        }
        var c = new AnimatorController("Snare");
        var layer = c.AddLayer("Base");
        layer.AddState(OpenState, open);
        layer.AddState(SnapState, snap);
        return c;
    }

    private static Quaternion Hinge(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static readonly Color Iron = new(0.34f, 0.31f, 0.28f);
    private static readonly Color Rust = new(0.5f, 0.26f, 0.13f);

    private static MeshData Plate(float w)
    {
        var b = new MeshBuilder();
        b.Tube(new Vector3(-w * 0.5f, 0.02f, 0), new Vector3(w * 0.5f, 0.02f, 0), 0.02f, 0.02f, 6, Iron, Rust);
        b.Tube(new Vector3(0, 0.02f, -w * 0.2f), new Vector3(0, 0.02f, w * 0.2f), 0.05f, 0.05f, 8, Rust, Iron);
        return b.Build("snarePlate");
    }

    /// <summary>One jaw: a half ring lying flat on one side (-Z or +Z) of the hinge line, teeth standing up along it.</summary>
    private static MeshData Jaw(float w, int side)
    {
        var b = new MeshBuilder();
        const int segments = 8;
        float r = w * 0.45f;
        Vector3 At(int i)
        {
            float a = MathF.PI * i / segments;
            return new Vector3(MathF.Cos(a) * r, 0f, side * MathF.Sin(a) * r * 0.8f);
        }
        for (int i = 0; i < segments; i++)
        {
            var p0 = At(i);
            var p1 = At(i + 1);
            b.Tube(p0, p1, 0.018f, 0.018f, 5, Iron, Iron);
            var mid = (p0 + p1) * 0.5f;
            b.Tube(mid, mid + new Vector3(0, 0.07f, 0), 0.014f, 0.002f, 4, Rust, Iron);
        }
        return b.Build(side < 0 ? "snareJawL" : "snareJawR");
    }
}
