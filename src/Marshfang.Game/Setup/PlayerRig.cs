using System.Numerics;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Game.Missions;
using Marshfang.Game.Story;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Setup;

/// <summary>
/// The playable crocodile as scenes place it ("prefab": "PlayerCrocodile"): the crocodile's body with a rigid body,
/// a capsule, the locomotion controller (ground probe and swimming from content/assets), the input manager and
/// the swim ripple. Its root is named "Player" and tagged "Player".
/// </summary>
public static class PlayerRig
{
    public const string PrefabName = "PlayerCrocodile";
    public const string GrounderAsset = "CrocodileGrounder";
    public const string SwimmingAsset = "CrocodileSwimming";

    /// <summary>A rival crocodile on the same locomotion, steered by a navigation agent on its child "Agent".</summary>
    public const string RivalPrefabName = "ChasingRival";

    /// <summary>
    /// Take-off speed of the crocodile's jump, in metres per second: under the doubled airborne gravity it peaks
    /// about 1.25 m up (v² / 4g) and is back down in 0.7 s, a hop over a log rather than a leap over a tree.
    /// </summary>
    public const float JumpPower = 7f;

    /// <summary>How much bigger than the player the rival is (its model and its body).</summary>
    public const float RivalScale = 1.45f;

    public static void RegisterPrefabs(Engine engine)
    {
        engine.Content.RegisterPrefab(PrefabName, root => Build(engine, root, "Crocodile", player: true));
        engine.Content.RegisterPrefab(RivalPrefabName, root =>
        {
            Build(engine, root, "RivalCrocodile", player: false);
            // Its body is the crocodile's scaled up like its model, so it stands off the player by its own length.
            var body = root.GetComponent<CapsuleCollider>()!;
            body.Radius *= RivalScale;
            body.Height *= RivalScale;
            body.Center *= RivalScale;
            root.Layer = Layers.Enemy;
            root.Tag = "BigCrocodile";
            var agentObject = new GameObject("Agent", root.Scene);
            agentObject.Transform.SetParent(root.Transform, false);
            var agent = agentObject.AddComponent<NavMeshAgent>();
            agent.Speed = 3f;
            agent.Radius = 0.5f;
            agent.AngularSpeed = 360f;
            root.AddComponent<AIController>();
            root.AddComponent<RivalGrowl>();
            AddJaws(root);
        });
    }

    /// <summary>Gives a creature object the crocodile's body and locomotion (the rival reuses it without input).</summary>
    public static CharacterController Build(Engine engine, GameObject root, string kind, bool player)
    {
        root.Name = player ? "Player" : kind;
        if (player)
        {
            root.Tag = "Player";
            root.Layer = Layers.Player;
        }
        CreatureFactory.Build(kind, root);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = 80f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Z;
        capsule.Radius = 0.2f;
        capsule.Height = 1.8f;
        // The capsule rides 0.16 m above the pivot: the ground probe (0.1 below to 0.2 above the pivot) catches a
        // landing before the body touches the ground, so a grounded creature never rests with its capsule dug in.
        capsule.Center = new Vector3(0f, 0.36f, 0.3f);

        var controller = root.AddComponent<CharacterController>();
        controller.m_Grounder = engine.Content.LoadAsset<Grounder>(GrounderAsset);
        controller.m_Abilities.Add(engine.Content.LoadAsset<Swiming>(SwimmingAsset));
        controller.GroundMask = LayerMask.Of("Default", "Ground", "Obstacle");
        controller.ForwardMask = LayerMask.Of("Obstacle");
        controller.ForwarCastHeight = 0.3f;
        controller.ForwarCastDistance = 1.6f;
        controller.m_Character = root.Transform.Find("Model");
        controller.m_JumpPower = JumpPower;

        var fx = new GameObject("Fx", root.Scene);
        fx.Transform.SetParent(root.Transform, false);
        var effects = fx.AddComponent<CharacterFx>();
        var ripple = new GameObject("SwimRipple", root.Scene);
        ripple.Transform.SetParent(fx.Transform, false);
        var particles = ripple.AddComponent<ParticleSystem>();
        particles.style = ParticleStyle.Ripple;
        particles.rateOverTime = 6f;
        particles.startSpeed = 0f;
        particles.startSize = 0.6f;
        particles.endSizeFactor = 3f;
        particles.startLifetime = 1.4f;
        particles.gravityModifier = 0f;
        particles.startColor = new Color(0.85f, 0.92f, 0.88f, 0.55f);
        ripple.SetActive(false);
        effects.SwimParticle = particles;

        if (player)
        {
            root.AddComponent<ControllerInputManager>();
            var health = root.AddComponent<Player>();
            root.AddComponent<Eat>().BiteSound = SoundBank.Get(SoundBank.Bite);
            // The hunter's moves and what they give away, read by the watchers.
            root.AddComponent<Stealth>();
            root.AddComponent<Vitals>();
            root.AddComponent<Lunge>().BiteSound = SoundBank.Get(SoundBank.Bite);
            root.AddComponent<Struggle>();
            root.AddComponent<CrocodileMoves>();
            AddFootsteps(root);
            AddTailDrag(root, kind);
            AddCatchProps(root);
            health.CineCam = AddDeathCamera(root);
            // Story hooks: cutscenes hand its animation over, it can speak and act, and it looks at the camera while it stands.
            // The cutscenes animate its bones in place: its model stays under the body (the locomotion places it
            // every step), so the handler has no model of its own to carry.
            root.AddComponent<TimelineHandler>();
            root.AddComponent<HumanoidBehavior>().CharacterName = "Crocodile";
            root.AddComponent<LookAtIKHandler>();
            root.AddComponent<PhotoMode>();
        }
        return controller;
    }

    /// <summary>The groove of the tail between the footprints, laid from the tip of its last bone.</summary>
    private static void AddTailDrag(GameObject root, string kind)
    {
        var k = CreatureFactory.Kind(kind);
        var skin = root.Transform.Find("Model")?.GameObject.GetComponent<SkinBinding>();
        int tip = k.Skeleton.IndexOf("Tail4");
        if (skin == null || tip < 0 || tip >= skin.Bones.Length) return;
        var drag = root.AddComponent<TailDrag>();
        drag.tail = skin.Bones[tip];
        drag.tipOffset = new Vector3(0, -0.02f, -0.3f) * k.Scale;
    }

    /// <summary>Names of the crocodile's foot bones, each of which carries a step trigger.</summary>
    public static readonly string[] FootBones = { "FrontLeftFoot", "FrontRightFoot", "HindLeftFoot", "HindRightFoot" };

    /// <summary>A step trigger under each foot and the steps manager with its prints, dust and splash on the root.</summary>
    public static StepsManager AddFootsteps(GameObject root)
    {
        var steps = root.AddComponent<StepsManager>();
        steps.GroundLayer = LayerMask.Of("Default", "Ground");
        steps.WaterMask = LayerMask.Of("Water");
        var fx = new GameObject("Steps", root.Scene);
        fx.Transform.SetParent(root.Transform, false);
        steps.Tracks = Effect(fx, "Tracks", ParticleStyle.Track, p => { p.startColor = new Color(0.16f, 0.12f, 0.07f, 0.75f); });
        steps.Dust = Effect(fx, "Dust", ParticleStyle.Dust, p => { p.startSize = 0.12f; p.startSpeed = 0.45f; p.startLifetime = 0.8f; p.maxParticles = 160; });
        steps.WaterSplash = Effect(fx, "Splash", ParticleStyle.Splash, p =>
        {
            p.startSize = 0.13f; p.startSpeed = 2.4f; p.startLifetime = 0.7f; p.coneAngle = 35f; p.radius = 0.12f; p.maxParticles = 200;
        });
        steps.DustParticles = 14;
        steps.clips = Clips(SoundBank.StepMud);
        steps.WaterClips = Clips(SoundBank.StepWater);
        foreach (var bone in FootBones)
        {
            var foot = root.Transform.FindDeep(bone);
            if (foot == null) continue;
            var o = new GameObject(bone + "Step", root.Scene) { Layer = Layers.Player };
            o.Transform.SetParent(foot, false);
            var sphere = o.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            // The feet swing 4 to 20 cm above the ground as the crocodile walks (10 to 24 cm running): the sphere
            // reaches 11 cm below the foot, so each footfall touches and each swing lifts clear.
            sphere.Radius = 0.065f;
            sphere.Center = new Vector3(0f, -0.045f, 0.05f);
            o.AddComponent<StepTrigger>();
        }
        return steps;
    }

    private static AudioClip[] Clips(string name) => SoundBank.Get(name) is { } c ? new[] { c } : Array.Empty<AudioClip>();

    private static ParticleSystem Effect(GameObject parent, string name, ParticleStyle style, Action<ParticleSystem> tune)
    {
        var o = new GameObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, false);
        var p = o.AddComponent<ParticleSystem>();
        p.ApplyStyleDefaults(style);
        p.playOnAwake = false;
        p.looping = false;
        p.rateOverTime = 0f;
        tune(p);
        p.Stop(clear: true);
        return p;
    }

    /// <summary>Prey the crocodile can hold in its jaws (under "Mouth/Catch"), each with its size there; all start hidden.</summary>
    public static readonly (string Name, string Kind, float Scale)[] CatchProps =
    {
        ("Rabbit", "Rabbit", 0.9f), ("Goat", "Goat", 0.45f), ("Sheep", "Sheep", 0.5f), ("Cow", "Cow", 0.3f), ("Zebra", "Zebra", 0.3f),
        ("Chicken", "Chicken", 0.9f), ("Crocodile", "RivalCrocodile", 0.3f), ("Stag", "Stag", 0.35f), ("Fox", "Fox", 0.7f),
    };

    /// <summary>
    /// The catch objects a level's <c>Animals</c> registry switches: limp prey held across the jaws and a blood
    /// spray at the mouth ("Mouth/Catch/Blood"), all inactive until a catch shows them.
    /// </summary>
    private static void AddCatchProps(GameObject root)
    {
        var mouth = root.Transform.Find("Mouth");
        if (mouth == null) return;
        var holder = new GameObject("Catch", root.Scene);
        holder.Transform.SetParent(mouth, false);
        // Across the jaws, a little below the snout.
        holder.Transform.LocalPosition = new Vector3(0f, -0.04f, 0.02f);
        foreach (var (name, kind, scale) in CatchProps)
        {
            var prey = new GameObject(name, root.Scene);
            prey.SetActive(false);
            prey.Transform.SetParent(holder.Transform, false);
            prey.Transform.LocalScale = new Vector3(scale);
            // Lying across the mouth, belly towards the crocodile.
            prey.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            CreatureFactory.Build(kind, prey);
            foreach (var ik in prey.GetComponents<FootPlacementIK>()) ik.Enabled = false;
            foreach (var look in prey.GetComponents<LookAtIK>()) look.Enabled = false;
            prey.AddComponent<PreyInJaws>();
        }
        var blood = new GameObject("Blood", root.Scene);
        blood.SetActive(false);
        blood.Transform.SetParent(holder.Transform, false);
        var spray = blood.AddComponent<ParticleSystem>();
        spray.ApplyStyleDefaults(ParticleStyle.Blood);
        spray.rateOverTime = 45f;
        spray.startSize = 0.09f;
        spray.startSpeed = 1.6f;
        spray.coneAngle = 60f;
        spray.maxParticles = 200;
        // A short spray each time a catch shows it, and a splash on the ground that fades.
        blood.AddComponent<BloodSpray>();
    }

    /// <summary>The death camera: high over the crocodile looking down at it, shown (priority 40) only while it dies.</summary>
    private static GameObject AddDeathCamera(GameObject root)
    {
        var o = new GameObject("DeathCam", root.Scene);
        o.SetActive(false);
        o.Transform.SetParent(root.Transform, false);
        var cam = o.AddComponent<VirtualCamera>();
        cam.Follow = root.Transform;
        cam.LookAt = root.Transform;
        cam.FollowOffset = new Vector3(2.2f, 4.2f, 2.6f);
        cam.OffsetInWorldAxes = true;
        cam.LookAtOffset = new Vector3(0f, 0.2f, 0f);
        cam.Priority = 40;
        return o;
    }

    /// <summary>The rival's jaws: a "Crocodile" hazard volume at the snout, closed only while it bites.</summary>
    private static void AddJaws(GameObject root)
    {
        var o = new GameObject("Jaws", root.Scene) { Tag = "Crocodile" };
        // At the tip of the snout as the body stands at rest (not on the swinging head, so that the reach it
        // measures stays steady while the head turns), at the height of the body.
        o.Transform.SetParent(root.Transform, false);
        var capsule = root.GetComponent<CapsuleCollider>()!;
        float front = capsule.Center.Z + capsule.Height * 0.5f;
        var mouth = root.Transform.Find("Mouth");
        if (mouth != null) front = MathF.Max(front, mouth.LocalPosition.Z - 0.1f);
        o.Transform.LocalPosition = new Vector3(0f, capsule.Center.Y, front);
        o.SetActive(false);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.45f;
        var jaws = root.AddComponent<RivalJaws>();
        jaws.Jaws = sphere;
        // The model's snout runs on past the jaws' centre to the front of its mesh.
        var (_, max) = CreatureFactory.Kind("RivalCrocodile").Mesh.Bounds();
        jaws.SnoutLength = MathF.Max(0f, max.Z - front);
        jaws.BiteSound = SoundBank.Get(SoundBank.Bite);
        // The jaws decide where the chase ends: the path runs on to the player's pivot, the bite holds it short.
        var ai = root.GetComponent<AIController>();
        if (ai != null) ai.StoppingDistance = 0.5f;
    }
}
