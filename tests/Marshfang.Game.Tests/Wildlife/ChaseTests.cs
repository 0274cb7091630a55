using System.Numerics;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Wildlife;

[Collection("Game")]
public class ChaseTests
{
    // From the side, and head-on to the player's snout, which its body capsule does not cover.
    [Theory]
    [InlineData(1.2f, 0.8f, 90f)]
    [InlineData(4.5f, 0f, 270f)]
    public void TheRivalFindsThePlayerAtOnceAndStopsAtItsJawsReach(float dx, float dz, float yaw)
    {
        using var w = GameWorld.Load("Playground", frameTime: 0.02f, frames: 1);
        var rival = GameObject.Find("Wildlife/Crocodiles/Rival")!.GetComponent<AIController>()!;
        var jaws = rival.GetComponent<RivalJaws>()!;
        var player = GameObject.Find("Player")!;
        Assert.Same(player.Transform, rival.target);
        player.Transform.SetPositionAndRotation(rival.Transform.Position + new Vector3(dx, 0, dz), EulerAngles.ToQuaternion(new Vector3(0, yaw, 0)));
        w.StepSeconds(3f);
        Assert.True(jaws.InReach);
        Assert.True(rival.HoldPosition);
        Assert.Equal(NavMeshPathStatus.PathComplete, rival.agent!.PathStatus);
        Assert.Equal(rival.StoppingDistance, rival.agent.StoppingDistance);
        // Held with the tip of its snout just short of the player's body, head included: the model does not sink into it.
        float tip = RivalJaws.SurfaceDistance(jaws.SnoutTip(), player.Transform);
        Assert.InRange(tip, 0.01f, jaws.BiteReach + jaws.ReachRelease);
        var (a, b, r) = RivalJaws.Segment(rival.GetComponent<CapsuleCollider>()!);
        float gap = MathF.Min(RivalJaws.SurfaceDistance(a, player.Transform), RivalJaws.SurfaceDistance(b, player.Transform)) - r;
        Assert.True(gap > -0.02f, $"the bodies overlap by {-gap} m"); // they may touch
    }

    [Fact]
    public void ArrivalNeedsACompletePath()
    {
        using var f = new WildFixture(new Vector3(20, 0, 20));
        var o = f.World.Create("Chaser");
        o.Transform.Position = new Vector3(27, 0, 27);
        var holder = f.World.Create("Holder", o.Transform);
        var agentObject = f.World.Create("Agent", holder.Transform);
        var agent = agentObject.AddComponent<NavMeshAgent>();
        var ai = o.AddComponent<AIController>();
        f.World.Step();
        Assert.Same(o.Transform, agent.Transform.Parent);
        Assert.False(agent.UpdateRotation);
        Assert.True(agent.UpdatePosition);
        agent.StoppingDistance = 2f;

        // Off the field: the agent walks to the nearest edge and stands there on a partial path.
        agent.SetDestination(new Vector3(60, 0, 60));
        Assert.False(ai.ReachDestination());
        f.World.StepSeconds(4f);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        Assert.False(ai.ReachDestination());

        agent.SetDestination(agent.Transform.Position - new Vector3(1, 0, 0));
        f.World.StepSeconds(1f);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(ai.ReachDestination());
    }

    [Fact]
    public void CompassDirectionsAreGlobalOrAddTheCreaturesYaw()
    {
        using var f = new WildFixture(Vector3.Zero);
        var ai = f.World.Create("Chaser").AddComponent<AIController>();
        ai.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal(new Vector3(1, 0, 0), ai.DirFromAngel(90, true), new Vec3Near(1e-5f));
        Assert.Equal(new Vector3(0, 0, 1), ai.DirFromAngel(0, true), new Vec3Near(1e-5f));
        Assert.Equal(new Vector3(0, 0, -1), ai.DirFromAngel(0, false), new Vec3Near(1e-5f));
        Assert.Equal(new Vector3(-1, 0, 0), ai.DirFromAngel(90, false), new Vec3Near(1e-5f));
    }

    [Fact]
    public void EnemyChaseHeadsForTheTickHubsObjectNotThePlayer()
    {
        using var f = new WildFixture(new Vector3(15, 0, 15));
        var o = f.World.Create("Chaser");
        o.Transform.Position = new Vector3(5, 0, 5);
        var agent = o.AddComponent<NavMeshAgent>();
        o.AddComponent<EnemyChase>();
        f.World.Step(2);
        Assert.Equal(f.Hub.Transform.Position, agent.Destination);
        f.World.StepSeconds(12f);
        Assert.True(Vector3.Distance(o.Transform.Position, f.Hub.Transform.Position) < 0.5f);
    }

    [Theory]
    [InlineData(0.5f, false)]  // exactly half a unit: the agent is set onto the body and keeps its velocity
    [InlineData(0.5625f, true)] // any further: warped, which drops its velocity, so the body gets no move this step
    public void AnAgentDriftedHalfAUnitIsSetBackAndFurtherIsWarped(float drift, bool warped)
    {
        using var w = GameWorld.Load("Playground", frameTime: 0.02f, frames: 1);
        var rival = GameObject.Find("Wildlife/Crocodiles/Rival")!.GetComponent<AIController>()!;
        var player = GameObject.Find("Player")!;
        player.Transform.Position = rival.Transform.Position + new Vector3(10, 0, 0);
        w.StepSeconds(1f);
        var velocity = rival.agent!.Velocity;
        Assert.True(velocity.Length() > 0.5f, $"the rival is not running: {velocity}");

        // Whole and half numbers, so the drift is exactly what it says in float arithmetic.
        var body = new Vector3(MathF.Round(rival.Transform.Position.X), MathF.Round(rival.Transform.Position.Y * 2) / 2, MathF.Round(rival.Transform.Position.Z));
        rival.Transform.Position = body;
        rival.Transform.Rotation = Quaternion.Identity;
        // The agent hangs under the rival: with the rival unturned, its local offset is its world drift, bit for bit.
        rival.agent.Transform.LocalPosition = new Vector3(drift, 0, 0);
        Assert.Equal(drift, Vector3.Distance(rival.Transform.Position, rival.agent.Transform.Position));
        w.Step();
        if (warped) Assert.Equal(rival.Transform.Forward, rival.character!.m_MoveDirection, new Vec3Near(1e-3f));
        else Assert.Equal(velocity, rival.character!.m_MoveDirection, new Vec3Near(1e-4f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
