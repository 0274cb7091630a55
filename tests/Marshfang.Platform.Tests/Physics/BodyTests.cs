/*
 * Runs rigid bodies in a headless world and checks where they end up, how fast they move and what
 * pose is drawn. Each test creates its own world, places colliders and bodies with the Build
 * helpers or by hand, advances time and then asserts. Step counts display frames, not physics
 * steps: an accumulator turns frame time into fixed steps of 0.02 s unless a test changes that
 * length. At the default 60 frames a second some frames therefore run no step, and tests that need
 * an exact number of steps pass their own frameTime. Many of the expected numbers follow from that
 * ratio, so changing either rate shifts them.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Physics;

/// <summary>
/// Exact equality is used where a value must stay untouched, such as a frozen axis; ranges are used
/// where contacts or the phase of the accumulator can shift the result a little.
/// </summary>
public sealed class BodyTests
{
    /// <summary>
    /// Height and rotation are compared without tolerance after every frame, so a freeze that let
    /// the body drift and then pulled it back would fail. The sideways checks at the end prove the
    /// body was still free to move along X and Z, not simply stuck.
    /// </summary>
    [Fact]
    public void Frozen_height_and_rotation_hold_under_pushes_and_impulses()
    {
        using var w = new HeadlessWorld();
        Build.Ground(w);
        var croc = w.Create("Croc");
        croc.Transform.Position = new Vector3(0, 1f, 0);
        var cap = croc.AddComponent<CapsuleCollider>();
        cap.Center = new Vector3(0, 0.2f, 0);
        var rb = croc.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var start = croc.Transform.Rotation;

        // A kinematic pusher drives into the capsule's side, low down, which would tip and lift a free body.
        var pusher = Build.Box(w, "Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1));
        var prb = pusher.AddComponent<Rigidbody>();
        prb.IsKinematic = true;
        for (int i = 0; i < 120; i++)
        {
            // The target is taken from the current position, so the pusher gains 5 cm only when a
            // physics step has carried out the last move; frames without a step ask for the same
            // target again.
            prb.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            // Six impulses in 120 frames. The large Y part must vanish in the frozen axis, while
            // the small Z part must add up to the sideways drift checked at the end.
            if (i % 20 == 0) rb.AddForce(new Vector3(0, 30, 0.2f), ForceMode.Impulse);
            // Spin is written again every frame, so the rotation freeze has to hold against a
            // fresh angular velocity and not just an initial one.
            rb.AngularVelocity = new Vector3(3, 2, 1);
            w.Step();
            Assert.Equal(1f, croc.Transform.Position.Y);
            Assert.Equal(start, croc.Transform.Rotation);
        }
        Assert.True(croc.Transform.Position.X > 0.5f, $"the push moved it sideways: croc {croc.Transform.Position} pusher {pusher.Transform.Position}");
        Assert.True(croc.Transform.Position.Z > 0.05f, "the impulses moved it sideways");
        Assert.Equal(0f, rb.Velocity.Y);
    }

    [Fact]
    public void A_rotation_frozen_capsule_rests_on_terrain_without_sinking_or_jitter_for_ten_seconds()
    {
        using var w = new HeadlessWorld();
        var f = Build.Hills(33, 1f);
        Build.Terrain(w, f);
        // On a grid vertex: several triangles share it, where edge contacts go wrong most easily.
        var foot = f.SamplePosition(16, 16);
        var croc = w.Create("Croc");
        // Half the capsule's height of 2 m, plus a 5 cm gap, so it starts clear of the ground and
        // drops onto the vertex.
        croc.Transform.Position = foot + new Vector3(0, 1.0f + 0.05f, 0);
        var cap = croc.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 2f;
        var rb = croc.AddComponent<Rigidbody>();
        rb.Mass = 80;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        w.StepSeconds(2f);
        float settled = croc.Transform.Position.Y;
        // The capsule bottom meets the ground within the engine's resting slop.
        float bottom = settled - 1f;
        // The capsule may have slid a little off the vertex, so the higher of the ground under its
        // centre and the vertex itself counts as its support.
        float ground = MathF.Max(f.SampleHeight(croc.Transform.Position.X, croc.Transform.Position.Z), foot.Y);
        Assert.InRange(bottom - ground, -0.03f, 0.02f);
        float lo = settled, hi = settled;
        // Ten seconds at 60 frames a second. Tracking the lowest and highest point catches slow
        // sinking as well as jitter, which comparing only the first and last heights could miss.
        for (int i = 0; i < 600; i++)
        {
            w.Step();
            lo = MathF.Min(lo, croc.Transform.Position.Y);
            hi = MathF.Max(hi, croc.Transform.Position.Y);
        }
        Assert.True(hi - lo < 0.002f, $"height wandered {hi - lo} m");
        Assert.True(Vector2.Distance(new(foot.X, foot.Z), new(croc.Transform.Position.X, croc.Transform.Position.Z)) < 0.3f);
        Assert.Equal(Quaternion.Identity, croc.Transform.Rotation);
    }

    /// <summary>
    /// The cases come to 0.1, 0.2, 5 and 10 m/s. Force and Impulse divide by the mass, Force and
    /// Acceleration scale with the step length; a mass other than 1 keeps the four results
    /// distinct, so a mix-up of modes cannot pass.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceCases() => new()
    {
        // mode, expected velocity after one 0.02 s step for (10, 0, 0) on a 2 kg body
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Force_modes(ForceMode mode, float expected)
    {
        // A frame as long as the physics step makes each Step call run one step, which the
        // expected velocities rely on.
        using var w = new HeadlessWorld(frameTime: 0.02f);
        var b = Build.Ball(w, "Ball", Vector3.Zero);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.Mass = 2;
        rb.UseGravity = false;
        // A new body wakes on its first step, so this one is spent before the force is applied.
        w.Step();
        rb.AddForce(new Vector3(10, 0, 0), mode);
        w.Step();
        Assert.Equal(expected, rb.Velocity.X, 4);
        w.Step();
        Assert.Equal(expected, rb.Velocity.X, 4); // a force lasts one step
        Assert.Equal(expected, rb.Speed, 4);
    }

    [Fact]
    public void Drag_slows_and_gravity_switch_and_step_length_change_apply()
    {
        using var w = new HeadlessWorld(frameTime: 0.02f);
        var b = Build.Ball(w, "Ball", Vector3.Zero);
        var rb = b.GetComponent<Rigidbody>()!;
        w.StepSeconds(0.5f);
        // 25 steps of free fall give -4.905 m/s. One step adds about 0.196 m/s, so the upper bound
        // of -4.61 allows one late step.
        Assert.InRange(rb.Velocity.Y, -9.81f * 0.5f - 0.01f, -9.81f * 0.47f); // within a step or two of free fall (a new body wakes on its first step)
        rb.UseGravity = false;
        rb.Drag = 5.5f;
        var v = rb.Velocity.Y;
        w.StepSeconds(0.5f);
        Assert.InRange(rb.Velocity.Y / v, 0.05f, 0.2f); // about (1 / (1 + 5.5 * 0.02))^25 = 0.073
        rb.Drag = 0;
        rb.UseGravity = true;
        // Starts the second fall from rest, so the slowed speed left over from the drag check does
        // not count.
        rb.Velocity = Vector3.Zero;
        w.Engine.Time.FixedDeltaTime = 0.005f; // slow motion: shorter steps, same physics per second
        w.StepSeconds(0.5f);
        // Now 100 steps of 0.005 s, each worth about 0.049 m/s, must reach the same -4.905 m/s.
        // The bound is tighter than before because the steps are finer and the body is already
        // awake.
        Assert.InRange(rb.Velocity.Y, -9.81f * 0.5f - 0.01f, -9.81f * 0.49f);
    }

    [Fact]
    public void The_body_follows_its_transform_and_writes_its_pose_back()
    {
        using var w = new HeadlessWorld();
        var b = Build.Ball(w, "Ball", new Vector3(0, 10, 0));
        var rb = b.GetComponent<Rigidbody>()!;
        w.Step(10);
        Assert.True(b.Transform.Position.Y < 10);
        Assert.Equal(rb.Position, b.Transform.Position);

        // Writing the transform moves the body too: the next step must carry on from here instead
        // of putting the old simulated pose back.
        b.Transform.Position = new Vector3(50, 20, 0);
        var vBefore = rb.Velocity;
        w.Step();
        Assert.Equal(50, b.Transform.Position.X, 3);
        Assert.InRange(b.Transform.Position.Y, 19.8f, 20f);
        // Ten frames make eight steps and the eleventh runs the ninth, so gravity has added speed
        // once more. Had the move cleared the velocity, it would be near -0.2 m/s, above the
        // earlier value.
        Assert.True(rb.Velocity.Y < vBefore.Y, "velocity kept through the move");
    }

    [Fact]
    public void Render_pose_interpolates_between_the_last_two_steps_with_code_moves_on_top()
    {
        using var w = new HeadlessWorld(frameTime: 0.01f);
        var b = Build.Ball(w, "Ball", Vector3.Zero);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        w.Step(4); // two steps of 0.02 s, accumulator empty
        w.Step(1); // half a step in the accumulator
        Assert.True(rb.TryGetRenderPose(out var p, out _));
        // At 1 m/s a step covers 0.02 m. Half a step in the accumulator puts the drawn pose midway
        // between the last two steps, 0.01 m behind the transform.
        Assert.Equal(b.Transform.Position.X - 0.01f, p.X, 3);

        // A small move by game code between steps shows at once, on top of the interpolation.
        b.Transform.Position += new Vector3(0, 0.05f, 0);
        Assert.True(rb.TryGetRenderPose(out p, out _));
        Assert.Equal(b.Transform.Position.X - 0.01f, p.X, 3);
        Assert.Equal(0.05f, p.Y, 4);
    }

    /// <summary>
    /// The model is a child of the body, so this also checks that the interpolated pose reaches
    /// objects below it in the hierarchy.
    /// </summary>
    [Fact]
    public void Drawn_position_advances_every_display_frame_while_code_writes_the_transform()
    {
        // 60 frames a second over 50 physics steps a second: one frame in six runs no step.
        using var w = new HeadlessWorld(frameTime: 1f / 60f);
        var b = Build.Ball(w, "Ball", new Vector3(0, 1, 0));
        var model = w.Create("Model");
        model.Transform.SetParent(b.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        w.Step(3);
        float lastDrawn = RenderPose.Position(model.Transform).X, lastRaw = b.Transform.Position.X;
        int rawStill = 0;
        var steps = new List<float>();
        for (int frame = 0; frame < 120; frame++)
        {
            rb.Velocity = new Vector3(1.5f, 0, 0);
            // What a ground probe or a turn does each frame: write the transform.
            b.Transform.Position = new Vector3(b.Transform.Position.X, 1f + 0.001f * (frame % 3), b.Transform.Position.Z);
            w.Step();
            float drawn = RenderPose.Position(model.Transform).X, raw = b.Transform.Position.X;
            steps.Add(drawn - lastDrawn);
            // X is written back unchanged above, so exact equality marks a frame without a physics
            // step. 120 frames hold about 100 steps, which leaves about 20 such frames.
            if (raw == lastRaw) rawStill++;
            lastDrawn = drawn; lastRaw = raw;
        }
        Assert.True(rawStill >= 15, $"the transform stood still in only {rawStill} frames: the fixture shows no judder to mend");
        // Even motion is 0.025 m a frame, and 40 percent either way is accepted. The first two
        // frames are left out because they still blend with the pose at rest.
        Assert.All(steps.Skip(2), d => Assert.InRange(d, 1.5f / 60f * 0.6f, 1.5f / 60f * 1.4f));
    }

    /// <summary>
    /// Interpolating across a 20 m move would draw the ball at places in between for a frame or so,
    /// so the drawn position must be at the target from the first frame on.
    /// </summary>
    [Fact]
    public void A_far_move_by_code_is_drawn_as_a_jump()
    {
        using var w = new HeadlessWorld(frameTime: 1f / 60f);
        var b = Build.Ball(w, "Ball", Vector3.Zero);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        w.Step(3);
        b.Transform.Position = new Vector3(20, 0, 0);
        for (int i = 0; i < 4; i++)
        {
            w.Step();
            Assert.Equal(20f, RenderPose.Position(b.Transform).X, 3);
        }
    }

    [Fact]
    public void Child_colliders_form_one_compound_body_and_statics_need_no_body()
    {
        using var w = new HeadlessWorld();
        Build.Ground(w);
        var root = w.Create("Cart");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        var left = w.Create("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var lc = left.AddComponent<SphereCollider>();
        var right = w.Create("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<BoxCollider>();
        w.StepSeconds(3f);
        Assert.Same(rb, lc.AttachedRigidbody);
        var sys = PhysicsSystem.Of(w.Engine);
        // The sphere and the box share the root's body, and the ground is the one static.
        Assert.Equal(1, sys.BodyCount);
        Assert.Equal(1, sys.StaticBodyCount);
        Assert.InRange(root.Transform.Position.Y, 0.4f, 0.55f); // resting on the sphere and box bottoms
        // The hit names the child that holds the collider, not the root that holds the body.
        Assert.True(Physics_Raycast(new Vector3(1, 5, 0), out var hit) && hit.GameObject == right);

        GameObject.Destroy(rb);
        w.Step(2);
        Assert.Null(lc.AttachedRigidbody);
        // Without a Rigidbody above them the two child colliders each become a static of their
        // own, next to the ground: 1 + 2 = 3.
        Assert.Equal(3, sys.StaticBodyCount);
    }

    /// <summary>
    /// Casts 10 m straight down. The full name is needed because a bare Physics here would mean the
    /// enclosing test namespace, not the class.
    /// </summary>
    private static bool Physics_Raycast(Vector3 from, out RaycastHit hit) => Marshfang.Platform.Physics.Physics.Raycast(from, -Vector3.UnitY, out hit, 10);

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var w = new HeadlessWorld();
        Build.Ground(w);
        // The pair is set in one order and read back in the other, so the rule must be symmetric.
        // The solid ball is the control: it shows that the ground still stops other layers.
        PhysicsSystem.Of(w.Engine).IgnoreLayerCollision(Layers.Ground, Layers.Ragdoll);
        Assert.True(Marshfang.Platform.Physics.Physics.GetIgnoreLayerCollision(Layers.Ragdoll, Layers.Ground));
        var ghost = Build.Ball(w, "Ghost", new Vector3(0, 1, 0), 0.5f, Layers.Ragdoll);
        var solid = Build.Ball(w, "Solid", new Vector3(3, 1, 0));
        w.StepSeconds(1.5f);
        Assert.True(ghost.Transform.Position.Y < -2);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_value()
    {
        using var w = new HeadlessWorld();
        var b = Build.Ball(w, "Ball", Vector3.Zero);
        var rb = b.GetComponent<Rigidbody>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        // Zero drag is valid and used above; only a value below it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.GetComponent<SphereCollider>()!.Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Marshfang.Platform.Physics.Physics.IgnoreLayerCollision(3, 32));
    }
}

/// <summary>
/// Covers bodies that the simulation leaves idle, sleeping statics and a kinematic body far from
/// the camera, which must still act correctly when code moves them or something touches them.
/// </summary>
public sealed class StaticSleepTests
{
    [Fact]
    public void Static_colliders_fall_asleep_at_once_and_still_hold_and_carry_bodies()
    {
        using var w = new HeadlessWorld();
        var ground = Build.Ground(w);
        var terrain = Build.Terrain(w, Build.Hills(17, 1f));
        // Moved well away from the origin so that the ball lands on the flat ground and not on the
        // hills.
        terrain.Transform.Position = new Vector3(100, 0, 0);
        var ball = Build.Ball(w, "Ball", new Vector3(0, 3, 0));
        w.Step(12); // a fifth of a second: an awake body would stay awake for a whole one
        Assert.False(ground.GetComponent<BoxCollider>()!.Body!.Body.IsActive);
        Assert.False(terrain.GetComponent<TerrainCollider>()!.Body!.Body.IsActive);

        w.StepSeconds(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // A sleeping static body moved by code takes what rests on it along.
        for (int i = 1; i <= 30; i++)
        {
            // Raises the ground by 1 cm a frame, 0.3 m in total, so the ball's resting height must
            // go from about 0.5 to 0.8.
            ground.Transform.Position = new Vector3(0, -0.5f + i * 0.01f, 0);
            w.Step();
        }
        w.StepSeconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.75f, 0.85f);
    }

    [Fact]
    public void A_kinematic_body_far_from_the_camera_stays_where_game_code_puts_it_and_is_found_there_once_the_camera_comes_near()
    {
        using var w = new HeadlessWorld();
        var camera = w.Create("Main Camera");
        camera.AddComponent<Camera>();
        var physics = PhysicsSystem.Of(w.Engine);
        // With no gravity, only game code can account for a change in the animal's position.
        physics.Gravity = Vector3.Zero;
        var animal = Build.Box(w, "Animal", new Vector3(200, 0.5f, 0), new Vector3(1, 1, 1));
        var rb = animal.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        w.Step();

        // Walked by game code, 2 cm a step for 10 m, far beyond the camera's reach: never pulled back.
        for (int i = 1; i <= 500; i++)
        {
            var at = new Vector3(200, 0.5f, i * 0.02f);
            animal.Transform.Position = at;
            w.Step();
            Assert.Equal(at, animal.Transform.Position);
        }

        // Brings the camera to about 7 m from the animal's final place; the step after it gives
        // physics the chance to take the body up there before the rays are cast.
        camera.Transform.Position = new Vector3(195, 2, 5);
        w.Step();
        Assert.True(Marshfang.Platform.Physics.Physics.Raycast(new Vector3(200, 5, 10), -Vector3.UnitY, out var hit, 10));
        Assert.Same(animal, hit.Collider!.GameObject);
        // A body still held at its old pose would be hit here, 10 m back along the walk.
        Assert.False(Marshfang.Platform.Physics.Physics.Raycast(new Vector3(200, 5, 0), -Vector3.UnitY, 10), "nothing left where it started");
        Assert.Equal(new Vector3(200, 0.5f, 10), animal.Transform.Position);
    }
}
