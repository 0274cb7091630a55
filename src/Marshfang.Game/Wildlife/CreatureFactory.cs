using System.Numerics;
using Marshfang.Game.Art.Creatures;
using Marshfang.Game.Progress;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// Builds creatures: their skeleton, skinned mesh, clips and state machine (made once per kind and shared), and the
/// object hierarchy of each copy. Layout of a creature object: the root carries the <see cref="Animator"/> (root
/// motion moves it), the foot placement, look-at and spine-bending passes; its child "Model" carries the
/// <see cref="SkinBinding"/> and the bone objects; its child "Mouth" follows the head's mouth point.
/// </summary>
public static class CreatureFactory
{
    /// <summary>Prefab names, as scenes place them.</summary>
    public static readonly string[] Kinds =
    {
        "Crocodile", "RivalCrocodile", "Rabbit", "Goat", "Sheep", "Cow", "Zebra", "Chicken", "Stag", "Fox", "Elephant", "Rhino", "Mouse",
        "Fisherman", "Hunter",
    };

    /// <summary>Prefabs that look like one of <see cref="Kinds"/> but animate with another state machine.</summary>
    public static readonly string[] Variants = { "LurkingCrocodile" };

    /// <summary>Every kind and variant, each built once on first use (by whichever thread asks first).</summary>
    private static readonly Dictionary<string, Lazy<CreatureKind>> Cache = Kinds.Concat(Variants)
        .ToDictionary(n => n, n => new Lazy<CreatureKind>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    /// <summary>Creatures are flat-shaded and take their colours from the mesh.</summary>
    private static readonly Material SkinMaterial = new("Creature", Color.White, MaterialKind.Lit, Shading.Flat);

    /// <summary>The kind of this name, built on first use.</summary>
    public static CreatureKind Kind(string name) => Cache.TryGetValue(name, out var k) ? k.Value : Make(name);

    /// <summary>
    /// Builds every kind on the thread pool, side by side, so that the first level finds its animals' bodies,
    /// clips and meshes made (building them one after another in its first frame took about a quarter of a
    /// second). A kind still being built when a level asks for it is waited for, not built twice.
    /// </summary>
    public static void WarmUp()
    {
        foreach (var kind in Cache.Values)
        {
            var lazy = kind;
            ThreadPool.QueueUserWorkItem(_ => _ = lazy.Value);
        }
    }

    private static CreatureKind Make(string name)
    {
        if (name == "LurkingCrocodile")
        {
            // The rival's body, clips and mesh; only its state machine's layer differs. The lurker's behaviour
            // plays "Base.ramAttack" and "Base.run", the basking rival's "BaseLayer.BiteForward".
            var rival = Kind("RivalCrocodile");
            var clipsCopy = new Dictionary<string, AnimationClip>(rival.Clips);
            return new CreatureKind(name, rival.Plan, rival.Skeleton, rival.Mesh, rival.BindPoses, clipsCopy,
                CreatureControllers.Crocodile(clipsCopy, "Base", "LurkingCrocodile"), rival.Scale);
        }
        BodyPlan plan;
        Dictionary<string, AnimationClip> clips;
        AnimatorController controller;
        Skeleton sk;
        float scale = 1f;
        switch (name)
        {
            case "Crocodile":
                plan = Species.Crocodile();
                sk = plan.ToSkeleton();
                clips = CreatureClips.Crocodile(sk);
                controller = CreatureControllers.Crocodile(clips, "Base", "Crocodile");
                break;
            case "RivalCrocodile":
                // Bigger and darker; its state machine's layer is "BaseLayer", as the rival's behaviour names it.
                plan = Species.Crocodile("RivalCrocodile", 1.45f, rival: true);
                sk = plan.ToSkeleton();
                clips = CreatureClips.Crocodile(sk, 1.45f);
                controller = CreatureControllers.Crocodile(clips, "BaseLayer", "RivalCrocodile");
                break;
            case "Fisherman":
            case "Hunter":
                plan = Species.Humanoid(name, hunter: name == "Hunter");
                sk = plan.ToSkeleton();
                clips = CreatureClips.Humanoid(sk);
                controller = CreatureControllers.Humanoid(clips, name);
                break;
            default:
                (plan, var gait) = Animal(name);
                sk = plan.ToSkeleton();
                clips = CreatureClips.Quadruped(sk, gait);
                controller = CreatureControllers.Animal(clips, name);
                break;
        }
        var mesh = CreatureMesh.Build(plan, sk);
        var bind = new Matrix4x4[sk.Count];
        for (int i = 0; i < sk.Count; i++) Matrix4x4.Invert(sk.RestModelMatrix(i), out bind[i]);
        return new CreatureKind(name, plan, sk, mesh, bind, clips, controller, scale);
    }

    private static readonly Dictionary<(string, CrocodilePalette), MeshData> PaintedCrocodiles = new();

    /// <summary>
    /// The body mesh of the crocodile kind <paramref name="kind"/> ("Crocodile", "RivalCrocodile" or
    /// "LurkingCrocodile") painted in <paramref name="palette"/>: the same shape, vertices and skinning as the kind's
    /// own mesh, only the colours differ. Made once per kind and palette.
    /// </summary>
    public static MeshData CrocodileMesh(string kind, CrocodilePalette palette)
    {
        var k = Kind(kind);
        if (k.Plan.Name is not ("Crocodile" or "RivalCrocodile"))
            throw new ArgumentException($"'{kind}' is not a crocodile (expected Crocodile, RivalCrocodile or LurkingCrocodile)", nameof(kind));
        lock (PaintedCrocodiles)
        {
            if (PaintedCrocodiles.TryGetValue((k.Plan.Name, palette), out var mesh)) return mesh;
            bool rival = k.Plan.Name == "RivalCrocodile";
            var plan = Species.Crocodile(k.Plan.Name, rival ? 1.45f : 1f, rival, palette);
            mesh = CreatureMesh.Build(plan, k.Skeleton);
            PaintedCrocodiles[(k.Plan.Name, palette)] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Repaints a built crocodile (a copy made by <see cref="Build"/>) in <paramref name="palette"/>, in place: its
    /// skin and what the renderer draws take the painted mesh; bones, pose and animation are untouched.
    /// </summary>
    public static void ApplyPalette(GameObject root, string kind, CrocodilePalette palette)
    {
        var model = root.Transform.Find("Model")?.GameObject
            ?? throw new ArgumentException($"'{root.Name}' has no Model: it was not built as a creature", nameof(root));
        Dress(model, CrocodileMesh(kind, palette));
    }

    // The skin and what the renderer draws take another mesh of the same shape; bones, pose and animation stay.
    private static void Dress(GameObject model, MeshData mesh)
    {
        if (model.GetComponent<SkinBinding>() is { } skin) skin.Mesh = mesh;
        if (model.GetComponent<SkinnedMeshRenderer>() is { } look) look.sharedMesh = mesh;
    }

    private static (BodyPlan, QuadrupedGait) Animal(string name) => name switch
    {
        "Rabbit" => (Species.Rabbit(), new QuadrupedGait { Size = 0.3f, WalkCycle = 0.5f, WalkSpeed = 0.6f, RunCycle = 0.35f, RunSpeed = 5f, Hops = true, LieDrop = 0.08f, GrazeDepth = 15 }),
        "Goat" => (Species.Goat(), new QuadrupedGait { Size = 0.7f, WalkSpeed = 1.1f, RunSpeed = 5f, LieDrop = 0.35f, GrazeDepth = 35 }),
        "Sheep" => (Species.Sheep(), new QuadrupedGait { Size = 0.7f, WalkSpeed = 1.0f, RunSpeed = 4.5f, LieDrop = 0.3f, GrazeDepth = 40 }),
        "Cow" => (Species.Cow(), new QuadrupedGait { Size = 1.3f, WalkCycle = 1.4f, WalkSpeed = 1.2f, RunCycle = 0.7f, RunSpeed = 5.5f, RunSwing = 30, LieDrop = 0.65f, GrazeDepth = 40 }),
        "Zebra" => (Species.Zebra(), new QuadrupedGait { Size = 1.3f, WalkCycle = 1.2f, WalkSpeed = 1.5f, RunCycle = 0.55f, RunSpeed = 9f, LieDrop = 0.7f, GrazeDepth = 50 }),
        "Stag" => (Species.Stag(), new QuadrupedGait { Size = 1.1f, WalkSpeed = 1.4f, RunCycle = 0.5f, RunSpeed = 9f, LieDrop = 0.6f, GrazeDepth = 45 }),
        "Fox" => (Species.Fox(), new QuadrupedGait { Size = 0.45f, WalkCycle = 0.7f, WalkSpeed = 1.1f, RunCycle = 0.4f, RunSpeed = 7f, LieDrop = 0.2f, GrazeDepth = 10 }),
        "Elephant" => (Species.Elephant(), new QuadrupedGait { Size = 2.5f, WalkCycle = 1.8f, WalkSpeed = 1.5f, WalkSwing = 16, RunCycle = 1.0f, RunSpeed = 4.5f, RunSwing = 24, LieDrop = 1.2f, GrazeDepth = 5 }),
        "Rhino" => (Species.Rhino(), new QuadrupedGait { Size = 1.4f, WalkCycle = 1.4f, WalkSpeed = 1.3f, RunCycle = 0.6f, RunSpeed = 8f, LieDrop = 0.65f, GrazeDepth = 20 }),
        "Mouse" => (Species.Mouse(), new QuadrupedGait { Size = 0.08f, WalkCycle = 0.3f, WalkSpeed = 0.4f, RunCycle = 0.18f, RunSpeed = 2.5f, LieDrop = 0.025f, GrazeDepth = 10 }),
        "Chicken" => (Species.Chicken(), new QuadrupedGait { Size = 0.3f, WalkCycle = 0.6f, WalkSpeed = 0.6f, WalkSwing = 28, RunCycle = 0.35f, RunSpeed = 3f, RunSwing = 45, Biped = true, LieDrop = 0.15f }),
        _ => throw new ArgumentException($"unknown creature kind '{name}' (expected one of: {string.Join(", ", Kinds)})", nameof(name)),
    };

    /// <summary>
    /// The player crocodile's mesh in skin <paramref name="skin"/> (the default skin for an index outside the list):
    /// skin 0 is the kind's own mesh, the others the same shape painted in their palette, each made once.
    /// </summary>
    public static MeshData CrocodileMesh(int skin)
    {
        var wear = CrocodileSkin.At(skin);
        return ReferenceEquals(wear, CrocodileSkin.Default) ? Kind("Crocodile").Mesh : CrocodileMesh("Crocodile", wear.Palette);
    }

    /// <summary>Dresses a crocodile built here (a "Crocodile" copy, the player's among them) in skin <paramref name="skin"/>.</summary>
    public static void Wear(GameObject root, int skin)
    {
        var model = root.Transform.Find("Model");
        if (model == null) return;
        Dress(model.GameObject, CrocodileMesh(skin));
    }

    /// <summary>
    /// Builds a copy of the creature <paramref name="kind"/> into <paramref name="root"/> (name, tag and placement stay
    /// the caller's). The crocodile wears the skin of the progress record.
    /// </summary>
    public static GameObject Build(string kind, GameObject root)
    {
        var k = Kind(kind);
        var scene = root.Scene;
        var model = new GameObject("Model", scene);
        model.Transform.SetParent(root.Transform, false);
        var bones = k.Skeleton.Build(model.Transform);
        var mesh = kind == "Crocodile" ? CrocodileMesh(Wardrobe.WornSkin(root.Engine)) : k.Mesh;
        var skin = model.AddComponent<SkinBinding>();
        skin.Mesh = mesh;
        skin.Bones = bones;
        skin.BindPoses = k.BindPoses;
        // What the renderer draws: the same mesh, bones and bind poses.
        var look = model.AddComponent<SkinnedMeshRenderer>();
        look.sharedMesh = mesh;
        look.bones = bones;
        look.bindPoses = k.BindPoses;
        look.material = SkinMaterial;

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.Skeleton = k.Skeleton;
        animator.Controller = k.Controller;

        foreach (var chain in k.Plan.BendChains)
        {
            var bend = root.AddComponent<SpineBender>();
            bend.bones = chain.Select(n => bones[k.Skeleton.IndexOf(n)]).ToList();
            bend.goBackSpeed = 0.1f;
            bend.weight = 0.8f;
        }
        if (k.Plan.Legs.Count > 0)
        {
            var feet = root.AddComponent<FootPlacementIK>();
            feet.pelvis = bones[0];
            float reach = MathF.Max(0.03f, k.Skeleton.Bones[0].RestPosition.Y);
            feet.maxStep = MathF.Min(0.4f, reach * 0.35f);
            feet.rayStart = reach * 0.8f;
            // The crocodiles' and the four-legged animals' walks are timed to their pace (a stride as long as the
            // ground covered): their feet stay where they come down.
            bool crocodile = k.Name.Contains("Crocodile");
            if (crocodile || k.Plan.Legs.Count == 4)
            {
                feet.plantFeet = true;
                feet.plantLift = 0.06f * reach;
                feet.plantSlack = (crocodile ? 1.2f : 0.45f) * reach;
            }
            foreach (var (u, m, e) in k.Plan.Legs)
                feet.legs.Add(new IKLimb { upper = bones[k.Skeleton.IndexOf(u)], mid = bones[k.Skeleton.IndexOf(m)], end = bones[k.Skeleton.IndexOf(e)] });
        }
        root.AddComponent<LookAtIK>();

        // Hand effectors for scripted actions (the crocodile's "hands" are its front feet); weights start at 0.
        if (animator.GetBoneTransform(HumanBone.LeftHand) != null) root.AddComponent<FullBodyIK>();
        if (kind is "Fisherman" or "Hunter")
        {
            foreach (var hand in new[] { HumanBone.LeftHand, HumanBone.RightHand })
                animator.GetBoneTransform(hand)!.GameObject.AddComponent<HandPoser>();
        }

        var head = animator.GetBoneTransform(HumanBone.Head);
        var mouth = new GameObject("Mouth", scene);
        mouth.Transform.SetParent(root.Transform, false);
        if (head != null)
        {
            mouth.Transform.Position = head.TransformPoint(k.Plan.MouthOffset);
            var follow = mouth.AddComponent<BoneFollower>();
            follow.bone = head;
            follow.offset = k.Plan.MouthOffset;
        }
        AnimalVoice.AttachTo(root, kind);
        return root;
    }

    /// <summary>
    /// Registers every creature as a code prefab under its kind name ("Crocodile", "Sheep", ...), so scenes can
    /// place them with "prefab": "Sheep". Call once per engine (from the game's set-up).
    /// </summary>
    public static void RegisterPrefabs(Engine engine)
    {
        foreach (var kind in Kinds.Concat(Variants))
        {
            string k = kind;
            engine.Content.RegisterPrefab(k, root =>
            {
                root.Name = k;
                if (k is "Crocodile") { root.Tag = "Player"; root.Layer = Layers.Player; }
                else if (k is "RivalCrocodile" or "LurkingCrocodile") { root.Tag = "BigCrocodile"; root.Layer = Layers.Enemy; }
                else if (k is "Fisherman" or "Hunter") root.Layer = Layers.Enemy;
                else root.Layer = Layers.Animal;
                Build(k, root);
                AddBodyCollider(k, root);
                // The player's crocodile rings the water through its swimming; everyone else through this.
                if (k != "Crocodile")
                {
                    var (min, max) = Kind(k).Mesh.Bounds();
                    root.AddComponent<WadeRipples>().ringSize = Math.Clamp(MathF.Max(max.X - min.X, max.Z - min.Z) * 0.22f, 0.08f, 1.2f);
                }
            });
        }
    }

    /// <summary>
    /// A solid shape around the body of every creature bigger than a rabbit, so the player and the others bump
    /// into it instead of walking through, and the camera keeps it out of the view: a block for four legs, an
    /// upright capsule for people; a little slimmer than the body, so a bite still reaches.
    /// </summary>
    internal static void AddBodyCollider(string kind, GameObject root)
    {
        if (kind is "Mouse" or "Chicken" or "Rabbit" || root.GetComponent<Collider>() != null) return;
        var (min, max) = Kind(kind).Mesh.Bounds();
        var size = max - min;
        var centre = (min + max) / 2;
        if (kind is "Fisherman" or "Hunter")
        {
            var c = root.AddComponent<CapsuleCollider>();
            c.Direction = CapsuleDirection.Y;
            c.Radius = 0.25f;
            c.Height = size.Y;
            c.Center = new Vector3(0, size.Y / 2 + min.Y, 0);
            return;
        }
        // Four legs: a block from a little above the ground to the back, so nothing slips under a tall body either;
        // its underside stays clear of the ground on slopes, where it would only touch and let go at every step.
        var box = root.AddComponent<BoxCollider>();
        float bottom = MathF.Max(min.Y, 0f) + 0.08f + 0.25f * max.Y;
        box.Size = new Vector3(size.X * 0.7f, MathF.Max(0.1f, max.Y * 0.9f - bottom), size.Z * 0.8f);
        box.Center = new Vector3(centre.X, bottom + box.Size.Y / 2, centre.Z);
    }
}
