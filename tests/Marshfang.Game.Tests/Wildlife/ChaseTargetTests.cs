using System.Numerics;
using Marshfang.Game.Hunt;
using Marshfang.Game.Tests.Hunt;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Wildlife;

[Collection("Game")]
public class ChaseTargetTests
{
    private static (HuntFixture f, ChaseTarget chaser, GameObject prey, CallLog log) Field(float speed = 4f)
    {
        var f = new HuntFixture();
        var prey = f.World.Create("Prey");
        prey.Transform.Position = new Vector3(10, 0, 0);
        var o = f.World.Create("Chaser");
        var log = o.AddComponent<CallLog>();
        var chaser = o.AddComponent<ChaseTarget>();
        chaser.target = prey.Transform;
        chaser.Speed = speed;
        chaser.CatchDistance = 1.5f;
        chaser.OnCaught = log.Event("A");
        f.World.Step();
        return (f, chaser, prey, log);
    }

    [Fact]
    public void WaitsForItsStartThenWarnsForMoreThanASecondThenRunsAtItsSpeedFacingTheTarget()
    {
        var (f, chaser, _, log) = Field();
        using var _f = f;
        var spotted = log.Event("B");
        chaser.OnSpotted = spotted;
        f.World.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, chaser.Transform.Position);
        Assert.Equal(AwarenessStage.Calm, chaser.Senses!.Stage);
        chaser.StartChase();
        // The warning: it stands, marked (alarmed) and calling, and says it has spotted its target.
        f.World.StepSeconds(1.1f);
        Assert.Equal(Vector3.Zero, chaser.Transform.Position);
        Assert.Equal(AwarenessStage.Alarmed, chaser.Senses.Stage);
        Assert.Equal(ChaseTarget.Phase.Notice, chaser.phase);
        Assert.Equal(new[] { "B" }, log.Calls);
        log.Calls.Clear();
        f.World.StepSeconds(0.1f + 1f);
        Assert.InRange(chaser.Transform.Position.X, 3.8f, 4.2f);
        Assert.InRange(Vector3.Dot(chaser.Transform.Forward, Vector3.UnitX), 0.99f, 1.01f);
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void CatchingRaisesOnceAndStopsWhileAStoppedChaseStaysPut()
    {
        var (f, chaser, prey, log) = Field();
        using var _f = f;
        chaser.StartChase();
        f.World.StepSeconds(4f);
        Assert.Equal(new[] { "A" }, log.Calls);
        Assert.False(chaser.chasing);
        // It never runs into its target: it stops at the catch distance's edge.
        Assert.InRange(Vector3.Distance(chaser.Transform.Position, prey.Transform.Position), 0.7f, 1.5f);
        var at = chaser.Transform.Position;
        prey.Transform.Position = new Vector3(30, 0, 0);
        f.World.StepSeconds(1f);
        Assert.Equal(at, chaser.Transform.Position);

        chaser.StartChase();
        f.World.StepSeconds(0.5f);
        chaser.StopChase();
        at = chaser.Transform.Position;
        f.World.StepSeconds(1f);
        Assert.Equal(at, chaser.Transform.Position);
        Assert.Single(log.Calls);
    }

    [Fact]
    public void WalksItsRoundInALoopUntilItGivesChase()
    {
        var (f, chaser, prey, log) = Field();
        using var _f = f;
        var a = f.World.Create("A"); a.Transform.Position = new Vector3(0, 0, 4);
        var b = f.World.Create("B"); b.Transform.Position = new Vector3(0, 0, 0);
        chaser.Round = new() { a.Transform, b.Transform };
        chaser.RoundSpeed = 2f;
        chaser.WalkRound();
        var z = new List<float>();
        for (int i = 0; i < 10; i++) { f.World.StepSeconds(0.5f); z.Add(chaser.Transform.Position.Z); }
        // Out to A in 2 s, back to B, out again: it turns at both ends and never overshoots.
        Assert.InRange(z.Max(), 3.0f, 4.01f);
        Assert.True(z[3] > z[5] && z[8] > z[6], string.Join(", ", z));
        Assert.All(z, v => Assert.InRange(v, -0.01f, 4.01f));
        Assert.Empty(log.Calls);
        chaser.StartChase();
        f.World.StepSeconds(4f);
        Assert.Equal(new[] { "A" }, log.Calls);
        Assert.False(chaser.walkingRound);
        Assert.True(Vector3.Distance(chaser.Transform.Position, prey.Transform.Position) <= 1.5f);
    }
}

/// <summary>Chasers on a small navigation mesh: a wall between the chaser and its target, and a pool of water.</summary>
[Collection("Game")]
public class ChaseAlongTheMeshTests
{
    // Dry ground from x = -8 to 14 at height 0; a pool beyond it, 0.3 m lower and under the water line; a wall at
    // x = 5 from z = -4 to 4.
    private const float WallX = 5f, WallHalf = 4f, Shore = 14f;

    private static (HuntFixture f, ChaseTarget chaser, GameObject prey, CallLog log) Field(bool swimmer = false)
    {
        var f = new HuntFixture();
        Block(f, "Land", new Vector3(3, -0.5f, 0), new Vector3(22, 1, 24), walkable: true);
        Block(f, "Pool", new Vector3(Shore + 6, -0.8f, 0), new Vector3(12, 1, 24), walkable: true);
        Block(f, "Wall", new Vector3(WallX, 1f, 0), new Vector3(1, 3, 2 * WallHalf), walkable: false);
        var nav = f.World.Create("Navigation").AddComponent<Marshfang.Platform.Navigation.NavMeshSurface>();
        nav.UseWaterLevel = true;
        nav.WaterLevel = -0.1f;
        nav.AgentRadius = 0.4f;
        var prey = f.World.Create("Prey");
        prey.Transform.Position = new Vector3(10, 0, 0);
        var o = f.World.Create("Chaser");
        var log = o.AddComponent<CallLog>();
        var chaser = o.AddComponent<ChaseTarget>();
        chaser.target = prey.Transform;
        chaser.Speed = 4f;
        chaser.CatchDistance = 1.5f;
        chaser.StopAtWater = !swimmer;
        chaser.OnCaught = log.Event("A");
        f.World.Step();
        return (f, chaser, prey, log);
    }

    private static void Block(HuntFixture f, string name, Vector3 centre, Vector3 size, bool walkable)
    {
        var o = f.World.Create(name);
        o.Transform.Position = centre;
        var g = o.AddComponent<Marshfang.Platform.Navigation.NavMeshGeometry>();
        g.BoxSize = size;
        g.Walkable = walkable;
    }

    private static bool InWall(Vector3 p) => MathF.Abs(p.X - WallX) < 0.5f && MathF.Abs(p.Z) < WallHalf;

    [Fact]
    public void GoesRoundAWallBetweenItAndItsTargetAtItsOwnSpeed()
    {
        var (f, chaser, prey, log) = Field();
        using var _f = f;
        chaser.StartChase();
        f.World.StepSeconds(chaser.NoticeTime);
        var track = new List<Vector3>();
        for (int i = 0; i < 250 && log.Calls.Count == 0; i++) { f.World.Step(); track.Add(chaser.Transform.Position); }
        Assert.Equal(new[] { "A" }, log.Calls);
        Assert.True(chaser.FollowsMesh);
        Assert.DoesNotContain(track, InWall);
        // Round the end of the wall, keeping clear of it.
        Assert.Contains(track, p => MathF.Abs(p.Z) >= WallHalf + 0.3f);
        // The speed along the way is the chaser's own: 4 m/s (a frame is 0.02 s), never more.
        for (int i = 1; i < track.Count; i++)
            Assert.InRange(Vector3.Distance(track[i - 1], track[i]), 0f, 4f * 0.02f + 1e-4f);
        float walked = 0f;
        for (int i = 1; i < track.Count; i++) walked += Vector3.Distance(track[i - 1], track[i]);
        Assert.InRange(walked / (track.Count * 0.02f), 3.6f, 4.01f);
        Assert.True(Vector3.Distance(chaser.Transform.Position, prey.Transform.Position) <= 1.5f);
    }

    [Fact]
    public void FollowsAMovingTargetWithAQueryAFewTimesASecondNotEveryFrame()
    {
        var (f, chaser, prey, log) = Field();
        using var _f = f;
        chaser.StartChase();
        f.World.StepSeconds(chaser.NoticeTime);
        for (int i = 0; i < 60; i++)
        {
            // The target walks away along the far side at 3 m/s, out of reach for these 1.2 s.
            prey.Transform.Position = new Vector3(-8 + i * 0.06f, 0, 11);
            f.World.Step();
        }
        // One query as the chase starts, then one per 0.25 s at the most: not one a frame.
        Assert.InRange(chaser.PathQueries, 4, 6);
        Assert.Empty(log.Calls);
        // A target that stands still costs no queries at all once the path to it is there.
        f.World.Step();
        int before = chaser.PathQueries;
        f.World.StepSeconds(0.8f);
        Assert.Equal(before, chaser.PathQueries);
        Assert.True(chaser.Transform.Position.Z > 3, $"it heads for the target, at {chaser.Transform.Position}");
    }

    [Fact]
    public void ALandChaserWaitsStandingAtTheShoreWhileItsTargetIsInTheWaterAndGoesOnWhenItLands()
    {
        var (f, chaser, prey, log) = Field();
        using var _f = f;
        chaser.StandState = "Idle";
        prey.Transform.Position = new Vector3(Shore + 5, -0.3f, 0);
        chaser.StartChase();
        f.World.StepSeconds(8f);
        var at = chaser.Transform.Position;
        // At the edge of the dry ground (the mesh's cells are half a metre), not in the pool.
        Assert.True(at.X >= Shore - 1.5f && at.X <= Shore + 0.51f, $"waits at {at}");
        Assert.True(chaser.chasing && chaser.waiting);
        Assert.Empty(log.Calls);
        f.World.StepSeconds(2f);
        Assert.Equal(at, chaser.Transform.Position);

        prey.Transform.Position = new Vector3(10, 0, 6);
        f.World.StepSeconds(3f);
        Assert.Equal(new[] { "A" }, log.Calls);
        Assert.False(chaser.waiting);
    }

    [Fact]
    public void ASwimmerFollowsItsTargetIntoTheWater()
    {
        var (f, chaser, prey, log) = Field(swimmer: true);
        using var _f = f;
        prey.Transform.Position = new Vector3(Shore + 5, -0.3f, 0);
        chaser.StartChase();
        f.World.StepSeconds(8f);
        Assert.Equal(new[] { "A" }, log.Calls);
        Assert.True(chaser.Transform.Position.X > Shore);
    }
}
