using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Tests.Creature;

[Collection("Game")]
public class CharacterControllerTests
{
    [Theory]
    [InlineData("Cow")]
    [InlineData("Sheep")]
    [InlineData("RivalCrocodile")]
    public void TheCrocodileBumpsIntoACreatureInsteadOfWalkingThroughIt(string kind)
    {
        using var f = new CreatureFixture();
        var other = f.World.Engine.Instantiate(kind, new Vector3(0, 0, 3f), EulerAngles.ToQuaternion(new Vector3(0, 90, 0)));
        var body = other.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        f.Stick(1f);
        f.Input.Presses.Add("Run");
        f.World.StepSeconds(4f);
        // Running at it for four seconds leaves the crocodile's snout at the creature's flank, not beyond it.
        Assert.True(f.Position.Z < 3f, $"{kind}: the crocodile walked through to z = {f.Position.Z}");
        Assert.True(f.Position.Z > 0.8f, $"{kind}: stopped far short, at z = {f.Position.Z}");
    }

    [Fact]
    public void AWalkingCrocodileIsDrawnFurtherOnInEveryDisplayFrame()
    {
        // Frames of 1/60 s over physics steps of 0.02 s: some frames run no step at all.
        using var f = new CreatureFixture();
        f.Stick(1f);
        f.World.StepSeconds(1f);
        var body = f.Controller.m_Character!;
        var ahead = f.Player.Transform.Forward;
        float last = Vector3.Dot(RenderPose.Position(body), ahead);
        for (int frame = 0; frame < 90; frame++)
        {
            f.World.Step();
            float now = Vector3.Dot(RenderPose.Position(body), ahead);
            Assert.True(now - last > 0.002f, $"frame {frame}: drawn {now - last:0.0000} m further");
            last = now;
        }
    }

    [Fact]
    public void StandingStillStaysGroundedInPlaceAndKeepsFacing()
    {
        using var f = new CreatureFixture(yaw: 30f);
        var start = f.Position;
        f.World.StepSeconds(2f);
        Assert.True(f.Controller.m_IsGrounded);
        Assert.True(Vector3.Distance(start, f.Position) < 0.05f, $"drifted from {start} to {f.Position}");
        Assert.Equal(30f, f.Yaw, 1);
        Assert.Equal(f.Player.Transform.Forward, f.Controller.m_MoveDirection);
        Assert.Equal(0f, f.Animator.GetFloat("AngleDeltaRad"));
        Assert.Equal(0f, f.Controller.m_ForwardAmount);
    }

    [Fact]
    public void MissingGrounderLogsAndMoveOnlySetsDrag()
    {
        using var f = new CreatureFixture();
        var bare = f.World.Create("Bare");
        bare.Transform.Position = new Vector3(5, 0.02f, 0);
        var c = bare.AddComponent<CharacterController>();
        f.World.Step(); // starts it
        Assert.True(f.World.Engine.Log.Contains("There is No Grounder Assign To this Object"));
        var before = bare.Transform.Position;
        c.Diving = true;
        c.Move(Vector3.UnitZ, true);
        Assert.Equal(5.5f, c.m_Rigidbody.Drag);
        Assert.False(c.m_IsGrounded);
        Assert.Equal(before, bare.Transform.Position);
    }

    [Theory]
    [InlineData(2f, 1f)]     // longer than 1: cut to 1
    [InlineData(0.5f, 0.5f)] // walk
    [InlineData(0f, 0f)]
    public void ForwardAmountIsTheLocalMoveCutToLengthOne(float length, float expected)
    {
        using var f = new CreatureFixture();
        f.InputManager.Enabled = false;
        f.Controller.Move(new Vector3(0, 0, length), false);
        Assert.Equal(expected, f.Controller.m_ForwardAmount, 4);
        Assert.Equal(expected * 100f, f.Controller.m_RunAmount, 2);
    }

    [Fact]
    public void InteractingZeroesTheMoveButTheProbeAndAbilitiesStillRun()
    {
        using var f = new CreatureFixture();
        f.InputManager.Enabled = false;
        f.Controller.Interacting = true;
        f.Controller.m_IsGrounded = false;
        f.Controller.IdleTimer = 0.3f;
        f.Controller.Move(new Vector3(1, 0, 1), false);
        Assert.Equal(0f, f.Controller.m_ForwardAmount);
        Assert.Equal(0f, f.Controller.m_TurnAmount);
        Assert.Equal(f.Player.Transform.Forward, f.Controller.m_MoveDirection);
        Assert.True(f.Controller.m_IsGrounded);
        Assert.False(f.Controller.buoyant);
    }

    [Fact]
    public void AWallAheadBlocksForwardButNotTurning()
    {
        using var f = new CreatureFixture(beforePlayer: fx => fx.Box("Wall", new Vector3(0, 1, 1.4f), new Vector3(6, 2, 0.2f), Layers.Obstacle));
        f.Stick(1f);
        f.World.StepSeconds(1f);
        Assert.False(f.Controller.CanMoveForward);
        Assert.False(f.Animator.GetBool("CanMove"));
        Assert.Equal(0f, f.Controller.m_ForwardAmount);
        Assert.True(f.Position.Z < 0.3f, $"walked into the wall: {f.Position}");

        f.Stick(0f, 1f); // full right
        f.World.StepSeconds(1.5f);
        Assert.InRange(f.Yaw, 60f, 120f);
        Assert.True(f.Controller.CanMoveForward);
    }

    [Fact]
    public void JumpTakesOffRisesWithAShortProbeAndLandsWithTheConfiguredOne()
    {
        using var f = new CreatureFixture();
        var c = f.Controller;
        f.World.StepSeconds(0.5f);
        float startY = f.Position.Y;
        f.Input.Presses.Add("Jump");
        f.World.Step();

        Assert.False(c.m_IsGrounded);
        Assert.Equal(c.m_JumpPower, c.m_Rigidbody.Velocity.Y, 3);
        Assert.Equal((0f, 0f), (c.m_GroundCheckDistance, c.m_GroundCheckDistanceOffset));
        Assert.Equal("Jump", f.Animator.GetCurrentAnimatorStateInfo(0).Name);

        f.World.Step(3);
        Assert.True(c.m_Rigidbody.Velocity.Y > 0);
        Assert.Equal((0.01f, 0.01f), (c.m_GroundCheckDistance, c.m_GroundCheckDistanceOffset));

        // A second press in the air does nothing.
        f.Input.Presses.Add("Jump");
        f.World.Step();
        Assert.True(c.m_Rigidbody.Velocity.Y < c.m_JumpPower);

        float apex = f.Position.Y;
        bool sawFalling = false;
        Assert.True(f.World.StepUntil(() =>
        {
            apex = MathF.Max(apex, f.Position.Y);
            if (!c.m_IsGrounded && c.m_Rigidbody.Velocity.Y < 0)
            {
                sawFalling = true;
                Assert.Equal((c.m_OrigGroundCheckDistance, c.m_OrigGroundCheckOffsetDistance), (c.m_GroundCheckDistance, c.m_GroundCheckDistanceOffset));
            }
            return sawFalling && c.m_IsGrounded;
        }, 300));
        // About v^2 / (2 x 2g): the extra pull doubles gravity.
        Assert.InRange(apex - startY, 2.5f, 4.5f);
        f.World.Step(2);
        Assert.Contains(f.Animator.GetCurrentAnimatorStateInfo(0).Name, new[] { "Land", "Locomotion" });
        f.World.StepSeconds(1f);
        Assert.True(c.m_IsGrounded);
        Assert.Equal("Locomotion", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.InRange(f.Position.Y - startY, -0.05f, 0.05f);
        // A straight-up jump comes down where it left: the landing must not fling the body sideways.
        Assert.True(new Vector2(f.Position.X, f.Position.Z).Length() < 0.1f, $"landed at {f.Position}");
    }

    [Fact]
    public void AirborneCreaturesLosePitchAndRoll()
    {
        using var f = new CreatureFixture(at: new Vector3(0, 3f, 0));
        f.Player.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(15, 40, -10));
        f.World.Step();
        Assert.False(f.Controller.m_IsGrounded);
        var e = EulerAngles.FromQuaternion(f.Player.Transform.Rotation);
        Assert.Equal(0f, EulerAngles.WrapSigned(e.X), 2);
        Assert.Equal(0f, EulerAngles.WrapSigned(e.Z), 2);
        Assert.True(f.World.StepUntil(() => f.Controller.m_IsGrounded, 300));
    }
}
