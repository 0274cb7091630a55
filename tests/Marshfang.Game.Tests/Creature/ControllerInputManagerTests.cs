/*
 * Checks how stick axes, button presses and the camera's heading become the move that steers the
 * crocodile. Most tests set input on a CreatureFixture, step the world so the input manager polls
 * it, then read back m_Move, m_Run or the resulting position. The zero-move test instead disables
 * the input manager and calls Move directly.
 */
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Creature;

/// <summary>
/// xUnit runs tests of one collection one after another, which matters because the fixture resets
/// static singletons.
/// </summary>
[Collection("Game")]
public class ControllerInputManagerTests
{
    /// <summary>
    /// Must come after the fixture is built, whose own frames run with m_Cam null.
    /// </summary>
    private static Transform Camera(CreatureFixture f, float pitch, float yaw)
    {
        var cam = f.World.Create("Cam").Transform;
        cam.Rotation = EulerAngles.ToQuaternion(new Vector3(pitch, yaw, 0));
        f.InputManager.m_Cam = cam;
        return cam;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void AMoveOfZeroNeverTurnsTheCrocodileWhateverTheSignsOfItsZeros(float yaw)
    {
        // Moves of all but nothing, as window runs produced them with no input at all: atan2 of them once read as
        // half a turn, and the crocodile spun on its own.
        using var f = new CreatureFixture(yaw: yaw);
        f.InputManager.Enabled = false;
        // All three vectors run on the same creature, 90 frames in total, so even a tiny turn per
        // frame would add up in the final yaw.
        foreach (var zero in new[] { new Vector3(0f, -1.3e-8f, -1.5e-11f), new Vector3(-0f, 0f, -0f), new Vector3(1e-6f, 0f, -1e-6f) })
            for (int frame = 0; frame < 30; frame++)
            {
                f.Controller.Move(zero, false);
                Assert.Equal(0f, f.Controller.m_TurnAmount);
                f.World.Step();
            }
        Assert.Equal(EulerAngles.Wrap(yaw), f.Yaw, 1);
    }

    [Fact]
    public void FullStickUpWalksAlongTheCamerasFlatForwardAndRunToggles()
    {
        using var f = new CreatureFixture();
        var cam = Camera(f, pitch: 25, yaw: 30);
        var flat = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        f.Stick(1f);
        f.World.Step();
        Assert.Equal(flat, f.InputManager.m_CamForward);
        Assert.True(Vector3.Distance(flat * 0.5f, f.InputManager.m_Move) < 1e-5f);

        // A press lasts one frame, so it flips m_Run once; the held stick then gives length 1
        // instead of 0.5.
        f.Input.Presses.Add("Run");
        f.World.Step();
        Assert.True(f.InputManager.m_Run);
        Assert.Equal(1f, f.InputManager.m_Move.Length(), 4);

        f.Input.Presses.Add("Run");
        f.World.Step();
        Assert.False(f.InputManager.m_Run);
        Assert.Equal(0.5f, f.InputManager.m_Move.Length(), 4);
    }

    [Fact]
    public void ACameraLookingStraightDownLeavesOnlyTheHorizontalAxis()
    {
        using var f = new CreatureFixture();
        var cam = Camera(f, pitch: 90, yaw: 0);
        f.Stick(1f);
        f.World.Step();
        // Looking straight down, forward is (0, -1, 0), and nothing is left once its height is
        // dropped.
        Assert.Equal(Vector3.Zero, f.InputManager.m_CamForward);
        Assert.True(f.InputManager.m_Move.Length() < 1e-5f);
        f.Stick(1f, 1f);
        f.World.Step();
        Assert.True(Vector3.Distance(cam.Right * 0.5f, f.InputManager.m_Move) < 1e-5f);
    }

    [Fact]
    public void WithoutControlTheCreatureGetsZeroMovesAndPressesAreLost()
    {
        using var f = new CreatureFixture();
        // Lets the creature settle from its 0.02 m spawn height, which would otherwise use up the
        // drift tolerance below.
        f.World.StepSeconds(0.5f);
        var start = f.Position;
        f.InputManager.CanControl = false;
        f.Stick(1f);
        f.Input.Presses.Add("Jump");
        f.Input.Presses.Add("Run");
        f.World.StepSeconds(1f);
        Assert.True(Vector3.Distance(start, f.Position) < 0.02f);
        Assert.True(f.Controller.m_IsGrounded); // still probed every frame
        Assert.Equal(0f, f.Controller.m_ForwardAmount);
        Assert.False(f.InputManager.m_Run);
        Assert.False(f.InputManager.m_Jump);

        // The stick is still held, so walking resumes without new input.
        f.InputManager.CanControl = true;
        f.World.StepSeconds(1f);
        Assert.True(f.Controller.m_IsGrounded);
        Assert.True(f.Position.Z - start.Z > 0.5f);
    }

    [Fact]
    public void WithoutACameraManagerItWarnsOnceAndSteersByWorldAxes()
    {
        using var f = new CreatureFixture();
        var warnings = f.World.Engine.Log.Entries.Count(e => e.Text.StartsWith("Warning: no main camera found."));
        // The fixture has already stepped two frames, so a warning repeated per frame would count
        // 2.
        Assert.Equal(1, warnings);
        Assert.Null(f.InputManager.m_Cam);
        f.Stick(1f, -1f);
        f.World.Step();
        // Each axis is halved separately: a diagonal walk has length 0.71, not 0.5.
        Assert.Equal(new Vector3(-0.5f, 0, 0.5f), f.InputManager.m_Move);
    }
}
