/*
 * Checks which trigger and collision notices the physics world sends, to whom and how often. Each
 * test places objects in a HeadlessWorld through the Build helpers, attaches a NoticeRecorder to
 * the sides it cares about, steps the world and compares the recorded strings. The trigger tests
 * share a zone made in the constructor, with gravity off, while the contact tests create a world
 * of their own and let bodies fall. Recorders must be attached before the first step that could
 * raise a notice, because the expected lists include the very first enter.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Physics;

public sealed class TriggerNoticeTests : IDisposable
{
    private readonly HeadlessWorld _w = new();
    private readonly GameObject _zone;
    private readonly NoticeRecorder _zoneLog;

    public TriggerNoticeTests()
    {
        // Without gravity a ball stays where a test puts it or drifts in a straight line. Tests
        // that need falling set gravity again themselves.
        PhysicsSystem.Of(_w.Engine).Gravity = Vector3.Zero;
        // Size 2 around the origin makes the zone span -1 to 1 on every axis, and the positions
        // below are chosen against those bounds.
        _zone = Build.Box(_w, "Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), Layers.Trigger, trigger: true);
        _zoneLog = _zone.AddComponent<NoticeRecorder>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The recorder goes on before any step runs, so a ball created inside the zone still logs its
    /// first enter.
    /// </summary>
    private (GameObject Ball, NoticeRecorder Log) Ball(Vector3 at)
    {
        var b = Build.Ball(_w, "Ball", at, 0.25f);
        return (b, b.AddComponent<NoticeRecorder>());
    }

    [Fact]
    public void A_body_passing_through_enters_once_stays_and_exits_once_on_both_sides()
    {
        var (ball, log) = Ball(new Vector3(-3, 0, 0));
        // From x = -3 at 3 units per second the ball is near the middle of the zone after 1 s.
        // With radius 0.25 it clears the far face at about x = 1.25, well before the 2.5 s total,
        // so the first check falls inside and the second outside.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(3, 0, 0);
        _w.StepSeconds(1f);
        Assert.Equal(new[] { "trigger-enter:Ball" }, _zoneLog.Notices);
        Assert.Equal(new[] { "trigger-enter:Zone" }, log.Notices);
        // Stay notices are counted apart from the list, since their number depends on the step
        // count and would spoil the exact comparisons.
        Assert.True(_zoneLog.Stays > 5);
        _w.StepSeconds(1.5f);
        Assert.Equal(new[] { "trigger-enter:Ball", "trigger-exit:Ball" }, _zoneLog.Notices);
        Assert.Equal(new[] { "trigger-enter:Zone", "trigger-exit:Zone" }, log.Notices);
    }

    /// <summary>
    /// Each case removes one side of an overlapping pair without any movement, so the exit has to
    /// come from the removal itself.
    /// </summary>
    [Theory]
    [InlineData("deactivate body")]
    [InlineData("destroy body")]
    [InlineData("disable collider")]
    [InlineData("destroy trigger")]
    [InlineData("deactivate trigger")]
    public void Leaving_the_world_inside_a_trigger_gives_one_exit(string how)
    {
        var (ball, log) = Ball(Vector3.Zero);
        _w.Step(3);
        Assert.Equal(new[] { "trigger-enter:Ball" }, _zoneLog.Notices);
        switch (how)
        {
            case "deactivate body": ball.SetActive(false); break;
            case "destroy body": GameObject.Destroy(ball); break;
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "destroy trigger": GameObject.Destroy(_zone); break;
            case "deactivate trigger": _zone.SetActive(false); break;
        }
        _w.Step(5);
        // The log read is the one on the side that remains: the zone when the ball or its collider
        // goes, the ball when the trigger goes. EndsWith picks out "deactivate body" and "destroy
        // body".
        if (how.EndsWith("body") || how == "disable collider")
            Assert.Equal(new[] { "trigger-enter:Ball", "trigger-exit:Ball" }, _zoneLog.Notices);
        else
            Assert.Equal(new[] { "trigger-enter:Zone", "trigger-exit:Zone" }, log.Notices);

        if (how == "deactivate body")
        {
            // Coming back inside the zone counts as a new visit, so a second enter follows the
            // exit.
            ball.SetActive(true);
            _w.Step(3);
            Assert.Equal(new[] { "trigger-enter:Ball", "trigger-exit:Ball", "trigger-enter:Ball" }, _zoneLog.Notices);
        }
    }

    [Fact]
    public void Two_triggers_without_a_body_report_nothing_and_static_solids_neither()
    {
        // This trigger spans x 0 to 1 and the wall below spans -1 to 0, so both overlap the zone.
        // No Rigidbody is involved, which is why silence is expected.
        var other = Build.Box(_w, "Other", new Vector3(0.5f, 0, 0), Vector3.One, Layers.Trigger, trigger: true);
        var otherLog = other.AddComponent<NoticeRecorder>();
        var wall = Build.Box(_w, "Wall", new Vector3(-0.5f, 0, 0), Vector3.One);
        _w.Step(10);
        Assert.Empty(_zoneLog.Notices);
        Assert.Empty(otherLog.Notices);
        _ = wall;
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        // The constructor turned gravity off. It is needed here so that the ball settles and falls
        // asleep.
        PhysicsSystem.Of(_w.Engine).Gravity = new Vector3(0, -9.81f, 0);
        Build.Ground(_w).Transform.Position = new Vector3(0, -1.5f, 0); // top at y = -1, inside the zone's volume
        // The ball's underside starts at y = -0.95, already in the zone and 0.05 above the ground.
        // That is why its log has the trigger enter first and the collision enter second.
        var (ball, log) = Ball(new Vector3(0, -0.7f, 0));
        _w.StepSeconds(4f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        // Exact equality also proves that sleeping raised no exit and that the ground, which has
        // no body, was not reported to the zone.
        Assert.Equal(new[] { "trigger-enter:Ball" }, _zoneLog.Notices);
        Assert.Equal(new[] { "trigger-enter:Zone", "collision-enter:Ground" }, log.Notices);
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_body_object_too()
    {
        var body = Build.Ball(_w, "Croc", new Vector3(-3, 0, 0), 0.25f);
        var bodyLog = body.AddComponent<NoticeRecorder>();
        var mouth = _w.Create("Mouth", body.Transform);
        mouth.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        mouth.AddComponent<SphereCollider>().IsTrigger = true;
        var mouthLog = mouth.AddComponent<NoticeRecorder>();
        var prey = Build.Box(_w, "Prey", new Vector3(3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // Takes the shared zone out of play, so that Prey is the trigger contact under test.
        _zone.SetActive(false);
        _w.Step(2);
        // The mouth has no Rigidbody of its own, so its collider belongs to the one on its parent.
        // The forwarding of notices checked below rests on this link.
        Assert.Same(body.GetComponent<Rigidbody>(), mouth.GetComponent<SphereCollider>()!.AttachedRigidbody);
        body.Transform.Position = new Vector3(2, 0, 0); // mouth reaches x = 2.5, prey starts at 2.75 - 0.5 radius
        _w.Step(2);
        Assert.Equal(new[] { "trigger-enter:Prey" }, mouthLog.Notices);
        // At x = 2 the body's own sphere reaches 2.25, short of the prey at 2.75, so this notice
        // can only have come through the mouth.
        Assert.Contains("trigger-enter:Prey", bodyLog.Notices);
        _ = prey;
    }

    [Fact]
    public void Ignored_layers_do_not_trigger()
    {
        // The ball sits at the centre of the zone and would enter it if this pair of layers were
        // not ignored.
        PhysicsSystem.Of(_w.Engine).IgnoreLayerCollision(Layers.Trigger, Layers.Animal);
        var b = Build.Ball(_w, "Mouse", Vector3.Zero, 0.25f, Layers.Animal);
        _w.Step(5);
        Assert.Empty(_zoneLog.Notices);
        _ = b;
    }
}

public sealed class ContactNoticeTests
{
    [Fact]
    public void A_ball_landing_gets_one_enter_keeps_it_while_asleep_and_exits_when_lifted()
    {
        using var w = new HeadlessWorld();
        var ground = Build.Ground(w);
        var groundLog = ground.AddComponent<NoticeRecorder>();
        // With the default radius of 0.5 the ball drops 1.5 units and rests with its centre near y
        // = 0.5. Four seconds leave time to settle and sleep.
        var ball = Build.Ball(w, "Ball", new Vector3(0, 2, 0));
        var log = ball.AddComponent<NoticeRecorder>();
        w.StepSeconds(4f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(new[] { "collision-enter:Ground" }, log.Notices);
        Assert.Equal(new[] { "collision-enter:Ball" }, groundLog.Notices);

        // Moving the sleeping ball by its transform must also end the contact. Three steps are too
        // few for it to fall back and enter again.
        ball.Transform.Position = new Vector3(0, 5, 0);
        w.Step(3);
        Assert.Equal(new[] { "collision-enter:Ground", "collision-exit:Ground" }, log.Notices);
        Assert.Equal(new[] { "collision-enter:Ball", "collision-exit:Ball" }, groundLog.Notices);
    }

    [Fact]
    public void Collision_carries_the_other_side_and_contact_normals_pointing_at_the_receiver()
    {
        using var w = new HeadlessWorld();
        Build.Ground(w);
        var ball = Build.Ball(w, "Ball", new Vector3(0, 1, 0));
        Collision? seen = null;
        var catcher = ball.AddComponent<CollisionCatcher>();
        // Keeps the first collision, so a later bounce cannot replace the values checked below.
        catcher.Seen = c => seen ??= c;
        w.StepSeconds(1f);
        Assert.NotNull(seen);
        Assert.Equal("Ground", seen!.GameObject.Name);
        // The ground is a collider without a Rigidbody, so the other side's body is null while its
        // GameObject is set.
        Assert.Null(seen.Rigidbody);
        Assert.NotEmpty(seen.Contacts);
        Assert.True(seen.Contacts[0].Normal.Y > 0.9f);
        Assert.True(seen.RelativeVelocity.Y > 0); // the ground rises towards the falling ball
    }

    [Fact]
    public void Destroying_a_resting_body_ends_the_contact_for_the_ground()
    {
        using var w = new HeadlessWorld();
        var groundLog = Build.Ground(w).AddComponent<NoticeRecorder>();
        var ball = Build.Ball(w, "Ball", new Vector3(0, 0.6f, 0));
        w.StepSeconds(1f);
        GameObject.Destroy(ball);
        w.Step(3);
        Assert.Equal(new[] { "collision-enter:Ball", "collision-exit:Ball" }, groundLog.Notices);
    }

    [Fact]
    public void A_body_whose_height_code_sets_every_frame_keeps_one_contact()
    {
        // A ground probe writes the creature's height each frame while its vertical position is frozen.
        using var w = new HeadlessWorld();
        Build.Ground(w);
        var ball = Build.Ball(w, "Croc", new Vector3(0, 0.49f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        // At height 0.49 the ball sinks 0.01 into the ground, and the frozen Y axis keeps the
        // solver from pushing it out. The overlap lasts through all 120 steps and must count as
        // one contact.
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var log = ball.AddComponent<NoticeRecorder>();
        for (int i = 0; i < 120; i++)
        {
            // X and Z are read back so that the simulated slide is kept and only the height is
            // overwritten.
            var p = ball.Transform.Position;
            ball.Transform.Position = new Vector3(p.X, 0.49f, p.Z);
            rb.Velocity = new Vector3(1, 0, 0);
            w.Step();
        }
        Assert.Equal(new[] { "collision-enter:Ground" }, log.Notices);
    }

    private sealed class CollisionCatcher : Component
    {
        public Action<Collision>? Seen;
        protected internal override void OnCollisionEnter(Collision collision) => Seen?.Invoke(collision);
    }
}

/// <summary>
/// Covers a trigger that moves relative to its Rigidbody while the body itself stays put.
/// </summary>
public sealed class MovingChildTriggerTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_trigger_sphere_moved_against_its_body_shifts_in_place_and_still_enters_and_exits()
    {
        PhysicsSystem.Of(_w.Engine).Gravity = Vector3.Zero;
        var zone = Build.Box(_w, "Zone", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var body = _w.Create("Body");
        body.Transform.Position = new Vector3(3, 0, 0);
        var rb = body.AddComponent<Rigidbody>();
        // Being kinematic, the body is not pushed by the simulation, yet it still gives the child
        // trigger a Rigidbody, which the box lacks.
        rb.IsKinematic = true;
        var foot = _w.Create("Foot", body.Transform);
        var sphere = foot.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.2f;
        var log = foot.AddComponent<NoticeRecorder>();
        _w.Step(2);
        // Remembered so that the last assertion can show the collider moved its existing shape
        // instead of building a new one.
        var shape = sphere.Shapes.Single();

        // The body stays; only the child swings into the box and out again, as a foot on a bone does.
        foot.Transform.LocalPosition = new Vector3(-3, 0, 0);
        _w.Step(3);
        Assert.Equal(new[] { "trigger-enter:Zone" }, log.Notices);
        foot.Transform.LocalPosition = Vector3.Zero;
        _w.Step(3);
        Assert.Equal(new[] { "trigger-enter:Zone", "trigger-exit:Zone" }, log.Notices);
        Assert.Same(shape, sphere.Shapes.Single());
    }
}

