/*
 * Runs NavMeshAgent in a headless world and checks path following, steering and its link to the
 * transform. A test usually builds a height field with obstacles through NavFixtures, registers
 * the mesh with the static NavMesh, spawns agents and steps the world until they arrive or a time
 * has passed. SetDestination only accepts a goal; unless the path end can be moved directly, the
 * search waits for the next step, so asserts made before and after a step see different states.
 * Limits in frames assume 60 steps per second.
 */
using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>Gently rolling 40 m ground (up to 1 m high) with a 4 x 4 m box in the middle.</summary>
    private static HeightField Rolling()
    {
        var hf = NavFixtures.Flat();
        // Flat() has 41 samples a side, so both indices run to 40 inclusive. The sine and cosine
        // product lies in -1..1, which keeps heights within 0..1.
        for (int j = 0; j <= 40; j++)
            for (int i = 0; i <= 40; i++) hf[i, j] = 0.5f + 0.5f * MathF.Sin(i * 0.3f) * MathF.Cos(j * 0.25f);
        return hf;
    }

    private static NavMeshAgent Spawn(HeadlessWorld w, string name, Vector3 at, float speed = 3.5f)
    {
        var o = w.Create(name);
        // The position is set before the component is added, so the agent starts out there and not
        // at the origin.
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_around_an_obstacle_on_the_ground_and_stops_within_stopping_distance(float stopping)
    {
        var hf = Rolling();
        using var w = NavFixtures.World(NavFixtures.Build(hf, NavFixtures.Box(new Vector3(20, 1, 20), new Vector3(4, 4, 4))));
        // Starts half a metre above the ground, yet the check in the loop allows under a
        // millimetre, so the agent must be set down on the surface.
        var agent = Spawn(w, "Walker", new Vector3(5, hf.SampleHeight(5, 20) + 0.5f, 20));
        agent.StoppingDistance = stopping;
        var goal = new Vector3(35, hf.SampleHeight(35, 20), 20);

        Assert.True(agent.SetDestination(goal));
        // Collects the checks over the whole walk: the condition below also acts as a probe, and a
        // single bad frame leaves this false.
        bool onMeshAndGround = true;
        bool arrived = w.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            onMeshAndGround &= NavMesh.IsOnNavMesh(p, NavMesh.AllAreas, 0.01f) && MathF.Abs(p.Y - hf.SampleHeight(p.X, p.Z)) < 1e-3f;
            // The box is 4 m wide around (20, 20), so its footprint is 18..22 on both axes.
            onMeshAndGround &= !(p.X > 18 && p.X < 22 && p.Z > 18 && p.Z < 22);
            // Low remaining distance alone is not arrival; the agent must also have come to rest,
            // with no search outstanding.
            return !agent.PathPending && agent.Velocity == Vector3.Zero && agent.RemainingDistance <= stopping + 0.01f;
        }, 1200);

        Assert.True(arrived, $"stuck at {agent.Transform.Position}, remaining {agent.RemainingDistance}");
        Assert.True(onMeshAndGround, "left the mesh, the ground or went through the box");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(agent.HasPath);
        float left = Vector2.Distance(new(agent.Transform.Position.X, agent.Transform.Position.Z), new(35, 20));
        // Measured on the ground plane. For a stopping distance of 1.5 this allows 1.3 to 1.52:
        // braking may end slightly inside the circle but hardly outside it.
        Assert.InRange(left, stopping - 0.2f, stopping + 0.02f);
        // It stays put once there.
        var rest = agent.Transform.Position;
        w.Step(30);
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void Path_is_pending_until_the_agent_step_and_moving_the_end_within_its_polygon_is_immediate()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var agent = Spawn(w, "A", new Vector3(5, 0, 5));
        w.Step();

        agent.SetDestination(new Vector3(30, 0, 30));
        Assert.True(agent.PathPending);
        // While the search is outstanding the length is unknown, and infinity keeps a "close
        // enough" test from passing too early.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        w.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        float before = agent.RemainingDistance;

        // A few centimetres further on open ground: same end polygon, the path follows at once.
        agent.SetDestination(new Vector3(30.1f, 0, 30.1f));
        Assert.False(agent.PathPending);
        // Moving 0.1 m on both x and z lengthens the path by the square root of 0.02, about 0.1414
        // m.
        Assert.Equal(before + 0.1414f, agent.RemainingDistance, 2);
    }

    [Fact]
    public void Agent_walks_up_a_ramp_mesh_onto_a_platform_following_its_height()
    {
        // A wedge rising 2 m over x = 10..16 (18 degrees) onto a 2 m high walkable platform over x = 16..24.
        var ramp = new MeshData
        {
            Positions = new[]
            {
                new Vector3(10, 0, 15), new Vector3(10, 0, 25), new Vector3(16, 2, 25), new Vector3(16, 2, 15),
                new Vector3(16, 0, 15), new Vector3(16, 0, 25),
            },
            Indices = new[] { 0, 1, 2, 0, 2, 3, /* sides */ 0, 3, 4, 1, 5, 2, /* back */ 4, 3, 2, 4, 2, 5 },
        };
        // The platform box is centred at height 1 and 2 m tall, so its top is at 2 and its near
        // side at x = 16, where the ramp ends. Without walkable it would be an obstacle.
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat(),
            NavMeshBuildSource.FromMesh(ramp, Matrix4x4.Identity),
            NavFixtures.Box(new Vector3(20, 1, 20), new Vector3(8, 2, 10), walkable: true)));
        var agent = Spawn(w, "Goat", new Vector3(5, 0, 20));
        agent.SetDestination(new Vector3(21, 2, 20));

        float? yMidRamp = null;
        bool arrived = w.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // Keeps only the first height at or past x = 13.
            if (yMidRamp == null && p.X >= 13) yMidRamp = p.Y;
            return agent.HasPath && agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero;
        }, 900);

        Assert.True(arrived);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(2, agent.Transform.Position.Y, 2);
        Assert.NotNull(yMidRamp);
        // x = 13 is 3 m into a 6 m slope that rises 2 m, so the height should be about 1. The
        // range allows for the frame's overshoot and the mesh's approximation.
        Assert.InRange(yMidRamp!.Value, 0.9f, 1.25f);
    }

    [Fact]
    public void Stopped_agent_brakes_keeps_its_path_and_resumes()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var agent = Spawn(w, "A", new Vector3(5, 0, 5));
        agent.Acceleration = 10;
        agent.SetDestination(new Vector3(35, 0, 5));
        // Reaching 3.5 m/s at 10 m/s² takes 0.35 s, so one second is enough for full speed.
        w.StepSeconds(1);
        Assert.Equal(agent.Speed, agent.Velocity.Length(), 3);

        agent.IsStopped = true;
        // Braking time is speed over acceleration, again 0.35 s, plus 0.05 s for whole frames.
        w.StepSeconds(agent.Speed / agent.Acceleration + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        w.Step(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // The path was kept, so the agent goes on without a new SetDestination.
        agent.IsStopped = false;
        Assert.True(w.StepUntil(() => agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero, 900));
        Assert.Equal(35, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void A_destination_moved_a_little_each_frame_moves_the_path_end_without_searching_and_never_through_walls()
    {
        // A wall along z = 20 from x = 14 to the east edge.
        var data = NavFixtures.Build(NavFixtures.Flat(), NavFixtures.Box(new Vector3(27, 1, 20), new Vector3(26, 2, 0.6f)));
        using var w = NavFixtures.World(data);
        // At 1 m/s the agent is far slower than the target, which moves 0.06 m a frame or 3.6 m/s.
        // It covers only about 2 m in the loop, so the path end moves well ahead of it.
        var agent = Spawn(w, "Chaser", new Vector3(5, 0, 5), speed: 1);
        var target = new Vector3(28, 0, 18.5f);
        agent.SetDestination(target);
        w.Step();

        int pendingFrames = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            target.X += 0.06f; // along the wall to x = 35.2
            agent.SetDestination(target);
            // During a pending frame the path may still end at an older target, so its end is not
            // compared.
            if (agent.PathPending) pendingFrames++;
            else
            {
                var end = agent.Path.GetCorner(agent.Path.CornerCount - 1);
                Assert.True(Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(end.X, end.Z)) < 1e-3f, $"path ends at {end}, target {target}");
                Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
                Assert.True(NavFixtures.StaysOnMesh(agent.Path));
            }
            w.Step();
        }
        // Confirms that the loop covered more than moves inside one polygon, which is the easy
        // case.
        Assert.NotEqual(data.FindPolygon(new Vector3(28, 0, 18.5f)), data.FindPolygon(target)); // the end crossed polygons
        // A full search at most every half second.
        Assert.InRange(pendingFrames, 0, 120 / 30 + 1);

        // Under three metres on, but across the wall: the straight move is blocked, so the agent searches and goes round.
        agent.SetDestination(target + new Vector3(0, 0, 2.9f));
        Assert.True(agent.PathPending);
        w.Step();
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(NavFixtures.StaysOnMesh(agent.Path));
        // The agent is near (6.7, 6) and the goal at (35.2, 21.4), roughly 32 m in a straight
        // line. More than 35 m therefore means a detour round the wall's west end at x = 14.
        Assert.True(agent.RemainingDistance > 35, $"goes round the wall: {agent.RemainingDistance}");
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_the_agent_follows_to_its_end()
    {
        // The plateau covers x 25..35 and z 15..25 with sides too steep to climb, so the goal on
        // top at x = 27 is cut off from the ground.
        var hf = NavFixtures.WithPlateau(40, 25, 15, 35, 25, 5f);
        using var w = NavFixtures.World(NavFixtures.Build(hf));
        var agent = Spawn(w, "A", new Vector3(5, 0, 20), speed: 6);
        agent.SetDestination(new Vector3(27, 5, 20));
        // RemainingDistance runs to the end of the partial path, so it reaches zero although the
        // destination is never reached.
        Assert.True(w.StepUntil(() => agent.HasPath && agent.Velocity == Vector3.Zero && agent.RemainingDistance < 0.01f, 900));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        // The agent halts at the foot of the cliff, which begins between the samples at x = 24 and
        // 25.
        Assert.InRange(agent.Transform.Position.X, 22.5f, 24.5f);
        Assert.Equal(0, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Warp_moves_onto_the_mesh_and_clears_the_path_but_refuses_points_far_from_it()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat(40, 1f)));
        var agent = Spawn(w, "A", new Vector3(5, 1, 5));
        agent.SetDestination(new Vector3(30, 1, 30));
        // Ten steps give the agent a path and some speed, so that there is something for the warp
        // to clear.
        w.Step(10);
        Assert.True(agent.HasPath);

        // The point is 0.8 m above ground of height 1; the warp accepts it and puts the agent on
        // the surface.
        Assert.True(agent.Warp(new Vector3(20, 1.8f, 10)));
        Assert.Equal(new Vector3(20, 1, 10), agent.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.Equal(agent.Transform.Position, agent.NextPosition);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // One point lies 50 m beyond the field's edge, the other 29 m above the ground. A refused
        // warp must leave the position as it was.
        Assert.False(agent.Warp(new Vector3(20, 1, 90)));
        Assert.False(agent.Warp(new Vector3(20, 30, 10)));
        Assert.Equal(new Vector3(20, 1, 10), agent.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void With_position_and_rotation_updates_off_the_transform_is_left_alone()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var agent = Spawn(w, "A", new Vector3(5, 0, 5));
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        // A yaw of 200 is far from the direction of travel, so any turning by the agent would
        // show.
        var rot = EulerAngles.ToQuaternion(0, 200, 0);
        agent.Transform.Rotation = rot;
        var pose = agent.Transform.Position;

        agent.SetDestination(new Vector3(30, 0, 5));
        w.StepSeconds(2);

        Assert.Equal(pose, agent.Transform.Position);
        Assert.Equal(rot, agent.Transform.Rotation);
        Assert.True(agent.NextPosition.X > 10, $"the simulated position moves on: {agent.NextPosition}");
        Assert.True(agent.Velocity.X > 0);

        // Switching updates back on puts the object where the agent is.
        agent.UpdatePosition = true;
        // No step lies between, so the setter itself moves the transform.
        Assert.Equal(agent.NextPosition, agent.Transform.Position);
    }

    [Fact]
    public void Rotation_turns_towards_travel_at_angular_speed()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var agent = Spawn(w, "A", new Vector3(5, 0, 5));
        agent.AngularSpeed = 90;
        agent.SetDestination(new Vector3(35, 0, 5)); // due +X: yaw 90 from facing +Z
        w.StepSeconds(0.5f);
        float yaw = EulerAngles.FromQuaternion(agent.Transform.Rotation).Y;
        // Half a second at 90 degrees per second is 45, with 5 degrees of tolerance.
        Assert.InRange(yaw, 40, 50);
        // By now 135 degrees could have been turned; the yaw has to stop at 90.
        w.StepSeconds(1f);
        Assert.Equal(90, EulerAngles.FromQuaternion(agent.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void Moving_the_transform_moves_the_agent_with_it()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var agent = Spawn(w, "A", new Vector3(5, 0, 5));
        agent.SetDestination(new Vector3(35, 0, 5));
        w.Step(5);

        // Placed 0.3 m above the ground while under way: the agent must take over the new place,
        // drop to the surface and still keep its destination.
        agent.Transform.Position = new Vector3(10, 0.3f, 20);
        w.Step();

        // One step at 3.5 m/s is under 0.06 m, so z may be only a little below 20.
        Assert.InRange(agent.NextPosition.Z, 19.8f, 20.01f);
        Assert.Equal(0, agent.NextPosition.Y, 3);
        // About 29 m are left from the new place, a little over 8 s of walking.
        w.StepSeconds(15);
        Assert.Equal(new Vector3(35, 0, 5), agent.Transform.Position, new Vec3Tolerance(0.05f));
    }

    [Fact]
    public void A_herd_of_ten_sent_to_one_point_does_not_overlap()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var herd = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++)
        {
            // Rows of three, 0.3 m apart. With a radius of 0.4 the agents need 0.8 m between
            // centres, so the herd starts overlapped and has to spread out.
            var a = Spawn(w, $"Sheep{i + 1:00}", new Vector3(8 + (i % 3) * 0.3f, 0, 8 + (i / 3) * 0.3f), speed: 2);
            a.Radius = 0.4f;
            a.StoppingDistance = 1.5f;
            herd.Add(a);
        }
        foreach (var a in herd) a.SetDestination(new Vector3(25, 0, 25));
        // The way is about 24 m, 12 s at 2 m/s; the rest is time to settle around the goal.
        w.StepSeconds(20);

        for (int i = 0; i < herd.Count; i++)
        {
            Assert.True(NavMesh.IsOnNavMesh(herd[i].Transform.Position));
            // Ten bodies cannot share one point, so up to 4 m away counts as there.
            Assert.True(Vector3.Distance(herd[i].Transform.Position, new Vector3(25, 0, 25)) < 4, $"{herd[i].Name} did not get there");
            for (int j = i + 1; j < herd.Count; j++)
            {
                float d = Vector3.Distance(herd[i].Transform.Position, herd[j].Transform.Position);
                // Two radii make 0.8 m; five percent of overlap is tolerated, giving a limit of
                // 0.76 m.
                Assert.True(d >= 0.8f * 0.95f, $"{herd[i].Name} and {herd[j].Name} overlap: {d}");
            }
        }
    }

    [Fact]
    public void Thirty_wandering_agents_stay_on_the_mesh_for_a_minute()
    {
        var hf = Rolling();
        var boxes = new List<NavMeshBuildSource>();
        for (int i = 0; i < 6; i++) boxes.Add(NavFixtures.Box(new Vector3(8 + i * 5, 1, 12 + (i % 2) * 14), new Vector3(2, 3, 6)));
        using var w = NavFixtures.World(NavFixtures.Build(hf, boxes.ToArray()));
        // A fixed seed gives the same goals in each run, so a failure can be repeated.
        var rng = new Random(11);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 30; i++)
        {
            var a = Spawn(w, $"Animal{i}", new Vector3(5 + i % 6, 1, 5 + i / 6), speed: 2 + (i % 3));
            a.StoppingDistance = 0.5f;
            agents.Add(a);
        }
        // Start positions are read after one step, so that settling onto the ground does not count
        // as travel.
        w.Step();
        var travelled = new float[agents.Count];
        var last = agents.Select(a => a.Transform.Position).ToArray();
        int offMesh = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            for (int i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                if (!a.PathPending && a.RemainingDistance <= a.StoppingDistance)
                {
                    // Up to 10 m away on either axis, possibly inside a box or beyond the edge.
                    // SamplePosition moves the goal to the mesh; if it finds none, the agent tries
                    // again next frame.
                    var goal = a.Transform.Position + new Vector3(rng.NextSingle() * 20 - 10, 0, rng.NextSingle() * 20 - 10);
                    if (NavMesh.SamplePosition(goal, out var hit, 10, 1)) a.SetDestination(hit.Position);
                }
            }
            w.Step();
            for (int i = 0; i < agents.Count; i++)
            {
                var p = agents[i].Transform.Position;
                // Checked after each step, because a brief slip off the mesh would not show in the
                // final positions.
                if (!NavMesh.IsOnNavMesh(p, NavMesh.AllAreas, 0.01f)) offMesh++;
                travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
            }
        }
        Assert.Equal(0, offMesh);
        // 30 m in a minute is 0.5 m/s on average, well below the slowest speed of 2, so only an
        // agent stuck for long fails.
        Assert.All(travelled, d => Assert.True(d > 30, $"an agent barely moved: {d} m"));
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        using var w = NavFixtures.World(NavFixtures.Build(NavFixtures.Flat()));
        var a = Spawn(w, "A", new Vector3(10, 0, 10));
        // Only 0.2 m from A, so the two would push apart if time ran. At time scale zero neither
        // walking nor separation may move them.
        var b = Spawn(w, "B", new Vector3(10.2f, 0, 10));
        a.SetDestination(new Vector3(30, 0, 30));
        w.Engine.Time.TimeScale = 0;
        w.Step(30);
        Assert.Equal(new Vector3(10, 0, 10), a.Transform.Position);
        Assert.Equal(new Vector3(10.2f, 0, 10), b.Transform.Position);

        w.Engine.Time.TimeScale = 1;
        w.Step(30);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= 0.95f);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(10, 0, 10)) > 0.5f);
    }

    [Fact]
    public void Agent_off_the_mesh_refuses_destinations_until_a_mesh_appears_under_it()
    {
        using var w = new HeadlessWorld();
        var agent = Spawn(w, "A", new Vector3(5, 0, 5));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(10, 0, 10)));
        Assert.False(agent.SetDestination(new Vector3(10, 0, 10)));
        // Two refused calls leave only one warning, so a caller retrying each frame does not flood
        // the log.
        Assert.Equal(1, w.Engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("SetDestination")));

        var data = NavFixtures.Build(NavFixtures.Flat());
        NavMesh.AddNavMeshData(data);
        // The agent finds the newly added mesh during a step and needs no call of its own.
        w.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(12, 0, 12)));
        // Enabling puts the agent back on the mesh at once, without a step.
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);

        // Removal also takes effect without a step: the agent is off the mesh and its path is
        // gone.
        NavMesh.RemoveNavMeshData(data);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
    }
}
