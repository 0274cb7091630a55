using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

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

    /// <summary>Calls Move by hand once per frame, as the input manager would, for <paramref name="frames"/> frames.</summary>
    private static void Drive(CreatureFixture f, Vector3 move, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Controller.Move(move, false);
            f.World.Step();
        }
    }

    [Theory]
    [InlineData(0.5f, 3f)]    // a walk holds the run blend at 3, not at the walk's run amount of 50
    [InlineData(0.75f, 3f)]   // 0.75 is still a walk
    [InlineData(1f, 100f)]    // running: the run amount
    public void TheRunParameterSettlesOnThreeWhileWalkingAndOnTheRunAmountWhileRunning(float forward, float run)
    {
        using var f = new CreatureFixture();
        f.InputManager.Enabled = false;
        Drive(f, new Vector3(0, 0, forward), 180); // three seconds: the 0.5 s damping has settled
        Assert.Equal(run, f.Animator.GetFloat("Run"), 0);
    }

    [Theory]
    [InlineData(0.5f, 1f)]   // walking: forward amount x the walk speed of 2
    [InlineData(0.8f, 4f)]   // running: the run range's maximum of 5 from a forward amount of 0.75 on
    [InlineData(1f, 5f)]
    public void WithoutRootMotionTheGroundSpeedComesFromTheWalkSpeedAndTheRunRange(float forward, float speed)
    {
        using var f = new CreatureFixture(yaw: 90f);
        f.InputManager.Enabled = false;
        f.Controller.UseRootMotion = false;
        Drive(f, Vector3.Transform(new Vector3(0, 0, forward), f.Player.Transform.Rotation), 20);
        var v = f.Controller.m_Rigidbody.Velocity;
        // Along the creature's forward (+x at yaw 90), whatever the clip's own motion.
        Assert.Equal(speed, v.X, 1);
        Assert.Equal(0f, v.Z, 1);
    }

    [Fact]
    public void TheTurnAtAStandstillIsHalfTheTurnAtFullSpeed()
    {
        using var f = new CreatureFixture();
        f.InputManager.Enabled = false;
        float dt = f.World.Engine.Time.DeltaTime;
        // Straight to the right: a quarter circle (in radians) closed at the stationary factor of 180 a second,
        // the frame's share of it being 1 - e^(-pi x frame time).
        float yaw0 = f.Yaw;
        f.Controller.Move(new Vector3(1, 0, 0), false);
        Assert.Equal(90f * (1f - MathF.Exp(-MathF.PI * dt)), EulerAngles.WrapSigned(f.Yaw - yaw0), 2);

        // Ahead and to the right: the factor runs from 180 to 360 with the forward amount (0.8: 324).
        yaw0 = f.Yaw;
        var local = new Vector3(0.6f, 0, 0.8f);
        f.Controller.Move(Vector3.Transform(local, f.Player.Transform.Rotation), false);
        float off = MathF.Atan2(0.6f, 0.8f) * 180f / MathF.PI;
        Assert.Equal(off * (1f - MathF.Exp(-324f * MathF.PI / 180f * dt)), EulerAngles.WrapSigned(f.Yaw - yaw0), 2);
    }

    // A turn towards a fixed heading covers the same angle in the same time in long frames and in short ones.
    [Theory]
    [InlineData(1f / 8f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void TheTurnIsTheSameAtAnyFrameRate(float frameTime)
    {
        float Turned(float ft)
        {
            using var f = new CreatureFixture(frameTime: ft);
            f.InputManager.Enabled = false;
            float yaw0 = f.Yaw;
            var right = Vector3.Transform(Vector3.UnitX, f.Player.Transform.Rotation);
            for (int i = 0; i < (int)MathF.Round(0.5f / ft); i++)
            {
                f.Controller.Move(right, false);
                f.World.Step();
            }
            return EulerAngles.WrapSigned(f.Yaw - yaw0);
        }
        float reference = Turned(1f / 60f);
        Assert.InRange(reference, 45f, 89.5f);
        Assert.Equal(reference, Turned(frameTime), 0);
    }

    [Fact]
    public void FootPlacementWeighsInWhenGroundedAndEasesToHalfInTheAir()
    {
        using var f = new CreatureFixture();
        f.InputManager.Enabled = false;
        var ik = f.Controller.m_GrounderIK!;
        float dt = f.World.Engine.Time.DeltaTime;
        ik.weight = 0f;
        f.Controller.Move(Vector3.Zero, false);
        Assert.Equal(2f * dt, ik.weight, 4); // towards 1 by at most twice the frame time

        using var air = new CreatureFixture(at: new Vector3(0, 60, 0));
        air.InputManager.Enabled = false;
        var airIk = air.Controller.m_GrounderIK!;
        airIk.weight = 1f;
        Drive(air, Vector3.Zero, 60);
        Assert.False(air.Controller.m_IsGrounded);
        Assert.Equal(0.5f, airIk.weight, 4); // down to half and no further
    }

    [Fact]
    public void TheSpineReturnsSlowlyOnTheGroundAndFastInTheAir()
    {
        using var f = new CreatureFixture();
        f.InputManager.Enabled = false;
        var spine = f.Controller.m_SpineAnimator!;
        float dt = f.World.Engine.Time.DeltaTime;
        spine.goBackSpeed = 1f;
        f.Controller.Move(Vector3.Zero, false);
        Assert.Equal(1f - dt, spine.goBackSpeed, 4); // towards 0.1 by at most the frame time
        Drive(f, Vector3.Zero, 120);
        Assert.Equal(0.1f, spine.goBackSpeed, 4);

        using var air = new CreatureFixture(at: new Vector3(0, 60, 0));
        air.InputManager.Enabled = false;
        var airSpine = air.Controller.m_SpineAnimator!;
        airSpine.goBackSpeed = 0.1f;
        air.Controller.Move(Vector3.Zero, false);
        Assert.Equal(0.1f + dt, airSpine.goBackSpeed, 4);
        Drive(air, Vector3.Zero, 90);
        Assert.Equal(1f, airSpine.goBackSpeed, 4);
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
        f.World.Step(2); // the probe runs in the physics steps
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

    // 60 frames a second (some frames without a physics step) and 25 (two steps a frame): the same hop.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 25f)]
    public void JumpTakesOffRisesWithAShortProbeAndLandsWithTheConfiguredOne(float frameTime)
    {
        using var f = new CreatureFixture(frameTime: frameTime);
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
        // About v^2 / (2 x 2g), 1.25 m: the extra pull doubles gravity at any frame rate.
        Assert.InRange(apex - startY, 1.1f, 1.45f);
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
