/*
 * Verifies the creatures that CreatureFactory builds, from raw skin data up to the finished
 * gallery screen. The data tests read a kind's mesh, skeleton, plan and controller without
 * starting an engine. The motion tests take a headless engine from World(), instantiate a prefab
 * by name, step frames and measure transforms or animator state. The gallery tests load the real
 * scene through GameWorld instead. Kinds are addressed by name throughout, and the meshes compared
 * here are shared instances, so a test must not modify them.
 */
using System.Numerics;
using Marshfang.Game.Art.Creatures;
using Marshfang.Game.Setup;
using Marshfang.Game.UI;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Art;

public class CreatureTests
{
    /// <summary>
    /// Takes the names from the factory itself, so a newly added kind gets the full mesh and
    /// animation check without an edit here.
    /// </summary>
    public static TheoryData<string> AllKinds()
    {
        var d = new TheoryData<string>();
        foreach (var k in CreatureFactory.Kinds) d.Add(k);
        return d;
    }

    /// <summary>
    /// The prefabs have to be registered on this engine before Instantiate can find a creature by
    /// name. Console logging is off, but entries are still collected, and several tests read them.
    /// The caller disposes the world.
    /// </summary>
    private static HeadlessWorld World()
    {
        var options = new EngineOptions { LogToConsole = false, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };
        GameSetup.Configure(options);
        var w = new HeadlessWorld(options);
        CreatureFactory.RegisterPrefabs(w.Engine);
        return w;
    }

    /// <summary>
    /// Looks at the skin from two sides: how many vertices are shared between bones overall, and
    /// how the weights split exactly at one joint. The jaw is the exception, as a vertex on it may
    /// have no second bone.
    /// </summary>
    [Theory]
    [InlineData("Crocodile")]
    [InlineData("RivalCrocodile")]
    [InlineData("Elephant")]
    [InlineData("Zebra")]
    public void The_skin_is_shared_across_joints_and_the_jaw_stays_rigid(string kind)
    {
        var k = CreatureFactory.Kind(kind);
        var mesh = k.Mesh;
        int jaw = k.Skeleton.IndexOf("Jaw");
        int shared = 0;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            int bones = 0;
            bool onJaw = false;
            for (int j = 0; j < 4; j++)
            {
                // Each vertex owns four consecutive slots, starting at v * 4. A slot without
                // weight is unused, and its bone index must not count, or an unused slot could
                // pass for the jaw.
                if (mesh.BoneWeights![v * 4 + j] <= 0f) continue;
                bones++;
                onJaw |= mesh.BoneIndices![v * 4 + j] == jaw;
            }
            if (bones > 1) shared++;
            // The jaw opens on its own: nothing else moves with it, and it follows nothing else.
            if (onJaw) Assert.Equal(1, bones);
        }
        // More than a fifth of the vertices must be shared: with 1000 vertices, 200 fails and 201
        // passes.
        Assert.True(shared > mesh.VertexCount / 5, $"only {shared} of {mesh.VertexCount} skin points bend with a neighbour");

        // Right at a joint the skin is shared evenly, so both sides meet there whatever the bend.
        var joints = new CreatureMesh.JointMap(k.Plan, k.Skeleton);
        Span<(int Bone, float Weight)> w = stackalloc (int, float)[8];
        // Finds the first child of Body that is neither a leg nor a tail. Its position in the plan
        // is then used as a skeleton index, so the plan and the skeleton must list their bones in
        // the same order.
        int body = k.Skeleton.IndexOf("Body"), next = k.Plan.Bones.ToList().FindIndex(b => b.Parent == "Body" && !b.Name.Contains("Leg") && !b.Name.Contains("Tail"));
        // Evaluates the weights exactly at the joint's rest position and returns how many entries
        // of the buffer were filled. Two bones at one half each are expected, in no fixed order,
        // which is why Body is looked for in both entries.
        int n = joints.Weights(next, k.Skeleton.RestModelMatrix(next).Translation, w);
        Assert.Equal(2, n);
        Assert.Equal(0.5f, w[0].Weight, 3);
        Assert.Contains(body, new[] { w[0].Bone, w[1].Bone });
    }

    /// <summary>
    /// Starts with the mesh as plain data, then puts the creature into a world and plays its
    /// states. The rest pose comparison must come before the first step, because animation would
    /// move the bones away from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_creature_has_a_sound_skinned_mesh_and_plays_without_faults(string kind)
    {
        var k = CreatureFactory.Kind(kind);
        var mesh = k.Mesh;
        Assert.True(mesh.IsSkinned);
        Assert.InRange(mesh.TriangleCount, 100, 20000);
        Assert.Equal(mesh.VertexCount * 4, mesh.BoneIndices!.Length);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            Assert.True(mesh.BoneIndices[v * 4] < k.Skeleton.Count);
            // The four weights have to add up to 1. A smaller sum would pull the vertex towards
            // the origin when the bone matrices are blended, and a larger one would push it away.
            Assert.Equal(1f, mesh.BoneWeights![v * 4] + mesh.BoneWeights[v * 4 + 1] + mesh.BoneWeights[v * 4 + 2] + mesh.BoneWeights[v * 4 + 3], 4);
        }
        // Front faces: each stored normal is the clockwise cross product of its triangle.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            // With corners (0,0,0), (1,0,0) and (0,1,0) the cross product is (0,0,1), so the
            // stored normal must have a positive Z. Swapping two indices flips the sign, and a
            // triangle without area gives zero; both fail.
            var n = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Indices[t]]) > 0);
        }
        // Feet stand on the ground and the body is above it.
        var (min, max) = mesh.Bounds();
        Assert.InRange(min.Y, -0.05f, 0.05f);
        Assert.True(max.Y > 0.05f);

        using var w = World();
        // Placed at X = 3 and not at the origin, so that the skin matrices are seen to include the
        // world position: vertex 0 must come out exactly 3 further along X.
        var o = w.Engine.Instantiate(kind, new Vector3(3, 0, 0));
        var animator = o.GetComponent<Animator>()!;
        var skin = o.Transform.Find("Model")!.GameObject.GetComponent<SkinBinding>()!;
        Assert.Equal(k.Skeleton.Count, skin.Bones.Length);
        // In the rest pose the skin matrices take every vertex to its model position placed in the world.
        var m = new Matrix4x4[skin.Bones.Length];
        skin.GetSkinMatrices(m);
        var p0 = Vector3.Transform(mesh.Positions[0], m[mesh.BoneIndices[0]]);
        Assert.True(Vector3.Distance(p0, mesh.Positions[0] + new Vector3(3, 0, 0)) < 1e-3f);
        Assert.NotNull(o.Transform.Find("Mouth"));
        Assert.NotNull(animator.GetBoneTransform(HumanBone.Head));
        // Root motion is off so that the states do not carry the creature away. Each state of the
        // first layer then plays from its start for 20 frames, and the log may hold nothing above
        // Info afterwards.
        animator.ApplyRootMotion = false;
        foreach (var state in animator.Controller!.Layers[0].States)
        {
            animator.Play(state.Name, 0, 0f);
            w.Step(20);
        }
        Assert.Empty(w.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
        foreach (var bone in skin.Bones)
            Assert.False(float.IsNaN(bone.Position.X) || float.IsNaN(bone.Rotation.W), $"{bone.GameObject.Name} went NaN");
    }

    /// <summary>
    /// Checks at each parent-child joint that solid shape surrounds the pivot, so that bending
    /// opens no gap. It is enough for the child's or the parent's parts to cover the point.
    /// </summary>
    [Theory]
    [InlineData("Fisherman")]
    [InlineData("Hunter")]
    [InlineData("Elephant")]
    [InlineData("Rhino")]
    [InlineData("Crocodile")]
    public void Every_joint_between_two_shaped_bones_lies_inside_one_of_their_parts(string kind)
    {
        var k = CreatureFactory.Kind(kind);
        // Well inside, not on the pointed end of a part, where the skin would pinch to a point as it bends.
        const float Deep = 0.8f;
        // Moves the point into the part's own frame and divides it by the half size, so the
        // surface lies at 1. A box compares its largest coordinate and the other shapes use the
        // length. With a half size of 0.5, an offset of 0.3 gives 0.6 and counts as inside; 0.45
        // gives 0.9 and does not.
        bool Inside(BonePlan bone, Vector3 point)
        {
            var rest = k.Skeleton.RestModelMatrix(k.Skeleton.IndexOf(bone.Name)).Translation;
            foreach (var part in bone.Parts)
            {
                // Cones are left out, so a joint covered by a cone alone is reported as open.
                if (part.Shape == PartShape.Cone) continue;
                var local = Vector3.Transform(point - rest - part.Center, Quaternion.Inverse(EulerAngles.ToQuaternion(part.Euler)));
                var q = local / part.Half;
                if (part.Shape == PartShape.Box ? MathF.Max(MathF.Abs(q.X), MathF.Max(MathF.Abs(q.Y), MathF.Abs(q.Z))) <= Deep : q.Length() <= Deep) return true;
            }
            return false;
        }
        var gaps = new List<string>();
        foreach (var bone in k.Plan.Bones)
        {
            // Skips the root, which has no joint above it, bones without parts, and the jaw.
            // Parents without parts are skipped just below, as there is no shape on that side to
            // join.
            if (bone.Parent == null || bone.Parts.Count == 0 || bone.Human == HumanBone.Jaw) continue;
            var parent = k.Plan[bone.Parent];
            if (parent.Parts.Count == 0) continue;
            var joint = k.Skeleton.RestModelMatrix(k.Skeleton.IndexOf(bone.Name)).Translation;
            // Open joints are collected and not asserted one by one, so a failure names all of
            // them for the kind.
            if (!Inside(bone, joint) && !Inside(parent, joint)) gaps.Add($"{parent.Name}-{bone.Name}");
        }
        Assert.True(gaps.Count == 0, $"{kind}: open joints {string.Join(", ", gaps)}");
    }

    /// <summary>
    /// Compares a repainted mesh with the kind's own mesh: positions and skinning must be equal,
    /// and the colours must differ. It then applies the palette to a live crocodile and checks that
    /// it still runs without warnings.
    /// </summary>
    [Fact]
    public void A_palette_repaints_a_crocodile_in_place_without_changing_its_shape()
    {
        // Pure colours, so each face's slot shows through the per-face shade variation.
        var pal = new CrocodilePalette(new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 1, 0));
        int Count(MeshData m, Func<Color, bool> f) => m.Colors!.Count(f);
        foreach (var kind in new[] { "Crocodile", "LurkingCrocodile" })
        {
            var own = CreatureFactory.Kind(kind).Mesh;
            var painted = CreatureFactory.CrocodileMesh(kind, pal);
            Assert.Equal(own.Positions, painted.Positions);
            Assert.Equal(own.BoneIndices, painted.BoneIndices);
            Assert.Equal(own.BoneWeights, painted.BoneWeights);
            // Asking again with the same kind and palette returns the same object, so repainting
            // several crocodiles alike does not build a mesh for each.
            Assert.Same(painted, CreatureFactory.CrocodileMesh(kind, pal));
            int n = painted.VertexCount;
            // The limits leave room for shading: a red face darkened to 0.7 still counts as body,
            // while the yellow eyes are kept out by the green limit. Body needs over a fifth of
            // the vertices, belly and scutes over a fiftieth each, and the eyes at least one.
            Assert.True(Count(painted, c => c.R > 0.6f && c.G < 0.4f && c.B < 0.1f) > n / 5, "body");
            Assert.True(Count(painted, c => c.G > 0.8f && c.R < 0.1f) > n / 50, "belly");
            Assert.True(Count(painted, c => c.B > 0.8f && c.R < 0.1f) > n / 50, "scutes");
            Assert.True(Count(painted, c => c.R > 0.8f && c.G > 0.8f && c.B < 0.1f) > 0, "eyes");
            // Runs after the painting and finds no pure red in the kind's own mesh, which shows
            // that the repaint went into a separate mesh and not into the shared one.
            Assert.Equal(0, Count(own, c => c.R > 0.8f && c.G < 0.1f && c.B < 0.1f));
        }
        Assert.Throws<ArgumentException>(() => CreatureFactory.CrocodileMesh("Sheep", pal));

        using var w = World();
        var o = w.Engine.Instantiate("Crocodile", Vector3.Zero);
        CreatureFactory.ApplyPalette(o, "Crocodile", pal);
        var model = o.Transform.Find("Model")!.GameObject;
        // The binding and the renderer each hold a mesh reference. Both must point to the
        // repainted mesh, or skinning and drawing would work from different data.
        Assert.Same(CreatureFactory.CrocodileMesh("Crocodile", pal), model.GetComponent<SkinBinding>()!.Mesh);
        Assert.Same(CreatureFactory.CrocodileMesh("Crocodile", pal), model.GetComponent<SkinnedMeshRenderer>()!.sharedMesh);
        w.Step(5);
        Assert.Empty(w.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }

    /// <summary>
    /// Columns are the kind, its animator parameters and its states. State names carry the layer as
    /// a prefix, which is "BaseLayer" for RivalCrocodile and "Base" for the other kinds listed.
    /// </summary>
    public static TheoryData<string, string[], string[]> Vocabulary => new()
    {
        { "Crocodile",
          new[] { "Jumping", "Interacting", "Diving", "Walk", "Turn", "Run", "OnGround", "CanMove", "JumpHeight", "JumpForward", "AngleDeltaRad", "Swim", "Action" },
          new[] { "Base.Jump", "Base.Land", "Base.RunLand", "Base.Bite", "Base.Death", "Base.None", "Base.Swim", "Base.Dive" } },
        { "RivalCrocodile", new[] { "Walk", "Run", "Turn", "Jumping" }, new[] { "BaseLayer.BiteForward", "BaseLayer.walk", "BaseLayer.Death" } },
        { "Elephant", new[] { "Attack", "idle" }, new[] { "Base.idle1" } },
        { "Rhino", new[] { "Attack", "idle" }, new[] { "Base.idle1" } },
        { "Fox", new[] { "Attack", "idle" }, new[] { "Base.idle1" } },
        { "Stag", new[] { "Run", "Walk", "AttackStag", "idleStag" }, new[] { "Base.walk", "Base.run" } },
        { "Sheep", Array.Empty<string>(), new[] { "Base.ramAttack", "Base.run", "Base.idle1" } },
        { "Mouse", Array.Empty<string>(), new[] { "Base.run", "Base.ramAttack", "Base.walk" } },
        { "Goat", new[] { "Bite", "Walk" }, new[] { "Base.ramAttack", "Base.run", "Base.idle1" } },
        { "Fisherman", new[] { "Action", "Walk", "Turn", "Run" }, new[] { "Base.None", "Base.Talk", "Base.Wave" } },
    };

    /// <summary>
    /// These names are plain strings, so renaming one in a controller would still compile. The
    /// failure message gives the kind and the missing name; states are looked up in layer 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vocabulary))]
    public void State_machines_hold_the_names_the_game_drives(string kind, string[] parameters, string[] states)
    {
        var c = CreatureFactory.Kind(kind).Controller;
        foreach (var p in parameters) Assert.True(c.FindParameter(p) != null, $"{kind}: parameter {p}");
        foreach (var s in states) Assert.True(c.FindState(s, 0) != null, $"{kind}: state {s}");
    }

    /// <summary>
    /// Sets the two animator parameters and measures how far root motion carries the body. The last
    /// two numbers bound the forward speed in units per second.
    /// </summary>
    [Theory]
    [InlineData("Crocodile", 0.5f, 3f, 1.3f, 1.7f)]
    [InlineData("Crocodile", 1f, 100f, 4.5f, 5.5f)]
    [InlineData("RivalCrocodile", 0.5f, 3f, 1.6f, 2.6f)]
    [InlineData("Fisherman", 0.5f, 3f, 1.1f, 1.7f)]
    [InlineData("Fisherman", 1f, 100f, 3f, 4.2f)]
    public void Walk_and_run_move_the_body_forward_at_believable_speeds(string kind, float walk, float run, float min, float max)
    {
        using var w = World();
        var o = w.Engine.Instantiate(kind);
        var a = o.GetComponent<Animator>()!;
        a.SetFloat("Walk", walk);
        a.SetFloat("Run", run);
        // Lets the blend into walking or running settle before the start point is taken, so the
        // slow first frames do not lower the average. Covering 3 units in the following 2 seconds,
        // for example, gives 1.5.
        w.Step(30);
        var start = o.Transform.Position;
        w.StepSeconds(2f);
        var v = (o.Transform.Position - start) / 2f;
        Assert.InRange(v.Z, min, max);
        Assert.InRange(MathF.Abs(v.X), 0, 0.05f);
    }

    [Theory]
    [InlineData("Sheep", 5f, 0.3f)]
    [InlineData("Cow", 0.9f, 1.5f)]
    [InlineData("Zebra", 1.2f, 1.8f)]
    [InlineData("Mouse", 0.2f, 0.6f)]
    public void Animal_walks_travel_forward(string kind, float min, float max)
    {
        // Puts the bounds in order, so a row may list them either way round: the Sheep row, 5 and
        // 0.3, is tested as 0.3 to 5.
        if (min > max) (min, max) = (max, min);
        using var w = World();
        var o = w.Engine.Instantiate(kind);
        o.GetComponent<Animator>()!.Play("walk");
        w.Step(2);
        var start = o.Transform.Position;
        w.StepSeconds(2f);
        Assert.InRange((o.Transform.Position - start).Z / 2f, min, max);
    }

    /// <summary>
    /// Checks that the crocodile's states themselves keep the Jumping, Diving and Interacting
    /// parameters up to date. Each part starts from the state the one before ended in, so their
    /// order matters.
    /// </summary>
    [Fact]
    public void Crocodile_state_hooks_report_jumping_diving_and_interacting()
    {
        using var w = World();
        var o = w.Engine.Instantiate("Crocodile");
        var a = o.GetComponent<Animator>()!;
        w.Step();
        a.CrossFadeInFixedTime("Jump", 0.1f);
        // Read straight after the call, with no frame in between: the flag has to change when the
        // cross-fade begins, not when it ends. The same holds for RunLand and Interact below.
        Assert.True(a.GetBool("Jumping"));
        w.Step(30);
        Assert.True(a.GetBool("Jumping")); // the jump holds until landing
        a.CrossFadeInFixedTime("RunLand", 0.1f);
        Assert.False(a.GetBool("Jumping"));
        Assert.True(w.StepUntil(() => a.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 120));

        a.SetBool("Swim", true);
        w.Step(30);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Swim"));
        a.SetTrigger("Dive");
        // Unlike a direct cross-fade, a trigger is consumed by the state machine during an update,
        // so frames must pass before Diving can be true.
        w.Step(2);
        Assert.True(a.GetBool("Diving"));
        Assert.True(w.StepUntil(() => !a.GetBool("Diving"), 200));
        // Swim is still true, so the end of the dive leads back to swimming and not to Locomotion.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Swim"));

        a.SetBool("Swim", false);
        w.Step(30);
        a.Play("Interact");
        Assert.True(a.GetBool("Interacting"));
        Assert.True(w.StepUntil(() => !a.GetBool("Interacting"), 200));
    }

    /// <summary>
    /// An endless plane that rises 0.15 for each unit of X. It ignores the direction, the mask and
    /// the trigger flag and answers as if the ray pointed straight down.
    /// </summary>
    private sealed class Slope : IRaycaster
    {
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
        {
            float h = 0.15f * origin.X;
            hit = new RayHit { Point = new Vector3(origin.X, h, origin.Z), Normal = Vector3.Normalize(new Vector3(-0.15f, 1, 0)), Distance = origin.Y - h };
            // From origin (2, 1, 0) the ground is at 0.3 and the distance is 0.7, a hit when
            // maxDistance is at least 0.7. An origin below the plane gives a negative distance and
            // counts as a miss.
            return hit.Distance >= 0 && hit.Distance <= maxDistance;
        }
    }

    /// <summary>
    /// Stands a creature across a slope and lets foot placement settle for 60 frames. The two feet
    /// have different ground heights, so a body that kept its usual height would leave the lower
    /// foot hanging.
    /// </summary>
    [Theory]
    [InlineData("Cow")]
    [InlineData("Crocodile")]
    [InlineData("Fisherman")]
    public void Feet_settle_on_a_side_slope_and_the_body_sinks_for_the_low_side(string kind)
    {
        using var w = World();
        var o = w.Engine.Instantiate(kind);
        // After the creature: its body collider brings up the physics layer, which offers its own ray queries.
        w.Engine.Raycaster = new Slope();
        var a = o.GetComponent<Animator>()!;
        var feet = new[] { HumanBone.LeftFoot, HumanBone.RightFoot }.Select(b => a.GetBoneTransform(b)!).ToArray();
        w.Step(60);
        var rest = CreatureFactory.Kind(kind).Skeleton;
        foreach (var foot in feet)
        {
            // Feet keep their animated lift over the ground under them.
            float restY = rest.RestModelMatrix(rest.IndexOf(foot.GameObject.Name)).Translation.Y;
            // The expected height is the ground under the foot plus the foot bone's height in the
            // rest pose. At X = 0.2 with a rest height of 0.05 that is 0.03 + 0.05 = 0.08, within
            // 0.02.
            Assert.Equal(0.15f * foot.Position.X + restY, foot.Position.Y, 0.02f);
        }
        Assert.True(o.GetComponent<FootPlacementIK>()!.PelvisOffset < -0.005f);
    }

    /// <summary>
    /// The mouth is parented to the creature's root and not to the head bone, so something has to
    /// copy the head's movement to it. The test compares it with the plan's mouth offset carried by
    /// the head, first during a bite and then while the body is moved and turned.
    /// </summary>
    [Fact]
    public void The_mouth_follows_the_head_and_stays_a_direct_child()
    {
        using var w = World();
        var o = w.Engine.Instantiate("Crocodile");
        var mouth = o.Transform.Find("Mouth")!;
        Assert.Equal(o.Transform, mouth.Parent);
        var head = o.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Head)!;
        o.GetComponent<Animator>()!.Play("Bite");
        w.Step(10);
        Assert.True(Vector3.Distance(mouth.Position, head.TransformPoint(CreatureFactory.Kind("Crocodile").Plan.MouthOffset)) < 1e-4f);
        // Guards against a comparison that would also hold if both points had stayed at the
        // origin: the mouth must really lie in front of the body.
        Assert.True(mouth.Position.Z > 0.8f);

        // Carried along as the body walks and turns mid-bite, and turned with the head.
        for (int i = 0; i < 5; i++)
        {
            o.Transform.SetPositionAndRotation(new Vector3(i, 0, 2 * i), Quaternion.CreateFromYawPitchRoll(0.4f * i, 0, 0));
            w.Step(3);
            Assert.True(Vector3.Distance(mouth.Position, head.TransformPoint(CreatureFactory.Kind("Crocodile").Plan.MouthOffset)) < 1e-4f);
            // A quaternion and its negative describe the same rotation, so the absolute value of
            // the dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(mouth.Rotation, head.Rotation)) > 1 - 1e-5f);
        }
    }

    /// <summary>
    /// Drives the real gallery scene with key presses. The display runs from Crocodile to
    /// RivalCrocodile, back to Crocodile, round to the last creature and forward again to
    /// Crocodile.
    /// </summary>
    [Fact]
    public void Gallery_scene_holds_every_creature_and_shows_one_at_a_time_on_its_stand()
    {
        using var w = GameWorld.Create();
        w.Engine.Scenes.LoadScene("Gallery");
        w.Step();
        var gallery = GameObject.FindObjectOfType<CreatureGallery>()!;
        Assert.Equal(CreatureFactory.Kinds.Length, gallery.Creatures.Count);
        var shown = Assert.Single(GameObject.FindObjectsOfType<CreatureShowcase>());
        Assert.Equal("Crocodile", shown.Name);
        var first = shown.current;

        var keys = new Keys();
        w.Engine.Input.AddSource(keys);
        // A press is handed over at the next poll and then cleared, so it lasts for one frame and
        // has to be set again before each step.
        keys.Press = UINavigation.Right;
        w.Step();
        Assert.Equal("RivalCrocodile", gallery.CurrentName);
        Assert.Equal("Rival Crocodile", GameObject.Find("Canvas/Name")!.GetComponent<Text>()!.text);
        keys.Press = UINavigation.Left;
        w.Step();
        keys.Press = UINavigation.Left;            // wraps round to the last creature
        w.Step();
        Assert.Equal(gallery.Creatures[^1].Name, gallery.CurrentName);
        // Returns to the Crocodile, the showcase captured in "shown" at the start. Without this
        // the checks below would watch a creature that is no longer on display.
        keys.Press = UINavigation.Right;
        w.Step();

        // The creature turns on the stand and plays its clips in turn, staying where it is.
        var rot = shown.Transform.Rotation;
        w.StepSeconds(10f);
        Assert.NotEqual(first, shown.current);
        Assert.NotEqual(rot, shown.Transform.Rotation);
        Assert.True(Vector3.Distance(gallery.stand, shown.Transform.Position) < 0.5f);
        Assert.Empty(w.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));

        keys.Press = UINavigation.Cancel;          // back to the menu
        w.Step();
        Assert.True(w.StepUntil(() => w.Engine.Scenes.ActiveScene.Name == "Menu", 30));
    }

    /// <summary>
    /// Projects each creature's bounding box to the screen during a full turn and requires it to
    /// stay inside the free area. That area is read from the interface elements around it, so
    /// moving one of them moves the limits too.
    /// </summary>
    [Fact]
    public void Every_creature_turning_on_its_stand_stays_between_the_titles_the_carousel_and_the_arrows()
    {
        using var w = GameWorld.Create();
        w.Engine.Scenes.LoadScene("Gallery");
        w.Step(2);
        var ui = w.Engine.GetSystem<UISystem>()!;
        var gallery = GameObject.FindObjectOfType<CreatureGallery>()!;
        var cam = gallery.cameraTransform!.GameObject.GetComponent<Camera>()!;
        // Matches the camera to the interface's screen size, so that projected points and element
        // rectangles share the same coordinates.
        cam.aspect = ui.ScreenWidth / ui.ScreenHeight;
        ScreenRect Box(string path) => GameObject.Find(path)!.GetComponent<UIElement>()!.Rect;
        // Y grows downwards here, so the upper limit is the bottom edge of the name and the lower
        // limit is the top edge of the page row.
        float top = Box("Canvas/Name").Bottom, bottom = Box("Canvas/Pages").Y;
        float left = Box("Canvas/Previous").Right, right = Box("Canvas/Next").X;
        // Dividing by the frame time turns degrees per frame into degrees per second: at 1/60
        // second it gives 2700. Eight frames of 45 degrees then make one full turn.
        gallery.turnDegreesPerSecond = 45f / w.Engine.Time.DeltaTime;   // an eighth of a turn a frame
        for (int i = 0; i < gallery.Creatures.Count; i++)
        {
            gallery.Show(i);
            var c = gallery.Creatures[i];
            for (int turn = 0; turn < 8; turn++)
            {
                w.Step();
                foreach (var r in c.GetComponentsInChildren<SkinnedMeshRenderer>(true))
                {
                    if (r.sharedMesh == null || r.sharedMesh.VertexCount == 0) continue;
                    var (lo, hi) = r.sharedMesh.Bounds();
                    for (int k = 0; k < 8; k++)
                    {
                        // The three lowest bits of k choose low or high for X, Y and Z, so 0 to 7
                        // visit all eight corners. For k = 5, binary 101, the corner is high X,
                        // low Y, high Z.
                        var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
                        var p = cam.WorldToScreenPoint(Vector3.Transform(corner, r.Transform.LocalToWorldMatrix), ui.ScreenWidth, ui.ScreenHeight, out _);
                        Assert.True(p.Y >= top && p.Y <= bottom && p.X >= left && p.X <= right,
                            $"{c.Name} reaches {p} outside {left}..{right} x {top}..{bottom}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Stands in for a keyboard: a test sets Press, and the next poll feeds it to the engine and
    /// resets it to null, so one assignment makes one press.
    /// </summary>
    private sealed class Keys : IInputSource
    {
        public string? Press;
        public void Poll(InputState input) { if (Press != null) input.FeedPress(Press); Press = null; }
    }

}
