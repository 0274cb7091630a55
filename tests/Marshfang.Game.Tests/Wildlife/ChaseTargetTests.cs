using System.Numerics;
using Marshfang.Platform;
using Marshfang.Game.Tests.Hunt;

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
    public void WaitsForItsStartThenRunsAtItsSpeedFacingTheTarget()
    {
        var (f, chaser, _, log) = Field();
        using var _f = f;
        f.World.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, chaser.Transform.Position);
        chaser.StartChase();
        f.World.StepSeconds(1f);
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
