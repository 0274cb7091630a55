/*
 * Checks how CameraManager turns look input into the pivot's rotation and the orbit camera's axes,
 * and how it keeps the pivot at a fixed offset from the player. Most tests build a Rig, then
 * either step the world or set a pose and call TickUpdate to see a single update. Input reaches
 * the manager only after a world step has polled it, and that step may turn the pivot too, so
 * tests read or set the pose after it. The last test runs CameraTargetSetPlayer in a world of its
 * own.
 */
using System.Numerics;
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Setup;
using Marshfang.Game.Tests.Creature;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Cameras;

[Collection("Game")]
public class CameraManagerTests
{
    /// <summary>The crocodile fixture plus a camera rig like the Playground's: a pivot under the player, one orbit camera, a brain.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly CreatureFixture F;
        public readonly CameraManager Manager;
        public readonly OrbitCamera Orbit;
        public readonly Transform Pivot;

        public Rig(float yaw = 0f)
        {
            // Locals, because C# does not let a lambda assign readonly fields; they are copied to
            // the fields at the end.
            OrbitCamera? orbit = null;
            CameraManager? manager = null;
            Transform? pivot = null;
            CameraBrain? brainRef = null;
            F = new CreatureFixture(yaw: yaw, beforePlayer: f =>
            {
                var brainObject = f.World.Create("Main Camera");
                brainObject.AddComponent<Marshfang.Platform.Rendering.Camera>();
                brainRef = brainObject.AddComponent<CameraBrain>();
                orbit = f.World.Create("Orbit").AddComponent<OrbitCamera>();
                orbit.XAxis.InputAxisName = "Mouse X";
                orbit.YAxis.InputAxisName = "Mouse Y";
            });
            // Made as the player's child, so its local position is the offset the manager is
            // expected to take over.
            pivot = F.World.Create("CameraPivot", F.Player.Transform).Transform;
            pivot.LocalPosition = new Vector3(0, 0.9f, 0.4f);
            var holder = F.World.Create("CameraManager");
            // Switched off while its fields are set, so the manager has all its references by the
            // time it is activated and first stepped.
            holder.SetActive(false);
            manager = holder.AddComponent<CameraManager>();
            manager.CameraBrain = brainRef;
            manager.FollowTarget = pivot;
            manager.MainCamera.Add(orbit!);
            manager.InitFromGameManager = false; // the hub has already started
            holder.SetActive(true);
            F.World.Step();
            Manager = manager;
            Orbit = orbit!;
            Pivot = pivot;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void InitDetachesThePivotKeepsItsOffsetAndClearsTheCamerasOwnInput()
    {
        using var r = new Rig();
        // Free of the player, the pivot is no longer turned along with it and has to be moved by
        // the manager.
        Assert.Null(r.Pivot.Parent);
        Assert.Equal(new Vector3(0, 0.9f, 0.4f), r.Manager.FollowTargetOffset);
        // With its own axis names cleared, the camera takes only the values the manager hands it.
        Assert.Equal("", r.Orbit.XAxis.InputAxisName);
        Assert.Equal("", r.Orbit.YAxis.InputAxisName);
        Assert.Same(r.F.InputManager, r.Manager.Controller);
    }

    [Theory]
    [InlineData(200f, 340f)]
    [InlineData(100f, 40f)]
    [InlineData(350f, 350f)]
    [InlineData(20f, 20f)]
    [InlineData(40f, 40f)]
    [InlineData(340f, 340f)]
    [InlineData(0f, 0f)]
    public void PitchIsLimitedAndRollCleared(float pitch, float expected)
    {
        // Angles run from 0 to 360, so tilting up lies just below 360. Values under 180 are held
        // to 40 at most and values over 180 to 340 at least: 100 becomes 40 and 200 becomes 340.
        Assert.Equal(expected, CameraManager.ClampPitch(pitch));
        using var r = new Rig();
        r.Pivot.LocalEulerAngles = new Vector3(pitch, 10f, 15f);
        r.Manager.TickUpdate();
        var e = r.Pivot.LocalEulerAngles;
        // Wrapping to a signed angle lets 359.99 count as -0.01, close to 0.
        Assert.Equal(0f, EulerAngles.WrapSigned(e.Z), 2);
        Assert.Equal(0f, EulerAngles.WrapSigned(e.X - expected), 1);
    }

    /// <summary>
    /// 180 sits between the two ranges and belongs to neither, so it is left alone.
    /// </summary>
    [Fact]
    public void ExactlyOneEightyPitchStays() => Assert.Equal(180f, CameraManager.ClampPitch(180f));

    [Fact]
    public void LookInputTurnsThePivotOncePerPhysicsStepAndTheCamerasGetItUnscaled()
    {
        using var r = new Rig();
        r.F.Input.Axes["Mouse X"] = 1f;
        float yaw0 = r.Pivot.LocalEulerAngles.Y;
        r.F.World.StepSeconds(1f); // 60 frames, 50 physics steps
        float turned = EulerAngles.WrapSigned(r.Pivot.LocalEulerAngles.Y - yaw0);
        // 50 steps of 1.5 degrees make 75, well under the half turn at which the signed angle
        // would wrap.
        Assert.Equal(50 * r.Manager.m_TurnSpeed, turned, 0);
        Assert.Equal(1f, r.Orbit.XAxis.InputAxisValue);
        // Holds the last step's increment, 1 x 1.5, not the sum of the turn.
        Assert.Equal(1.5f, r.Manager.m_LookAngle);
    }

    [Fact]
    public void TurnSmoothingAppliesOnlyItsFractionOfTheIncrement()
    {
        using var r = new Rig();
        r.Manager.m_TurnSmoothing = 10f; // 10 x 0.02 = a fifth per step
        r.F.Input.Axes["Mouse X"] = 4f;
        r.F.World.Step(); // poll input
        float yaw0 = r.Pivot.LocalEulerAngles.Y;
        r.Manager.TickUpdate();
        // 4 x 1.5 is an increment of 6 degrees, of which a fifth, 1.2, is applied.
        Assert.Equal(4f * 1.5f * 0.2f, EulerAngles.WrapSigned(r.Pivot.LocalEulerAngles.Y - yaw0), 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void LookingUpTiltsThePivotUpAboutItsOwnAxesOnATurnedPlayer(float playerYaw)
    {
        using var r = new Rig(playerYaw);
        // Mouse Y up gives a negative pitch increment (nose up) about the pivot's own right axis: on a turned
        // pivot an increment about the world's x axis would come out as roll, be cleared and leave no tilt.
        foreach (var (look, pitch) in new[] { (1f, -1.5f), (-1f, 1.5f) })
        {
            r.Pivot.Rotation = EulerAngles.ToQuaternion(new Vector3(0, playerYaw, 0));
            r.F.Input.Axes["Mouse Y"] = look;
            r.F.World.Step(); // poll input
            // The polling step has already turned the pivot, so its pose is set again to measure
            // one update alone.
            r.Pivot.Rotation = EulerAngles.ToQuaternion(new Vector3(0, playerYaw, 0));
            r.Manager.TickUpdate();
            var e = r.Pivot.LocalEulerAngles;
            Assert.Equal(pitch, EulerAngles.WrapSigned(e.X), 2);
            Assert.Equal(0f, EulerAngles.WrapSigned(e.Y - playerYaw), 2);
            Assert.Equal(0f, EulerAngles.WrapSigned(e.Z), 2);
            // The tilt has the opposite sign to the input: 1 up gives -1.5.
            Assert.Equal(-look * r.Manager.m_TurnSpeed, r.Manager.m_TiltAngle);
        }
    }

    [Fact]
    public void TurningAPitchedPivotYawsAboutItsOwnUpAxis()
    {
        using var r = new Rig(90f);
        r.F.Input.Axes["Mouse X"] = 2f;
        r.F.World.Step(); // poll input
        // Set after the polling step, which would otherwise have turned this pose before the
        // measured update.
        r.Pivot.Rotation = EulerAngles.ToQuaternion(new Vector3(20, 90, 0));
        r.Manager.TickUpdate();
        // About the pivot's own (tilted) up axis 3 degrees of look turn the heading by about 2.8 degrees and bring in
        // a little roll, which is cleared; about the world's up axis they would give exactly (20, 93, 0).
        var expected = EulerAngles.ToQuaternion(new Vector3(20, 90, 0)) * EulerAngles.ToQuaternion(new Vector3(0, 3, 0));
        // The expected rotation still contains the roll, so only pitch and heading are compared.
        var e = EulerAngles.FromQuaternion(expected);
        var got = r.Pivot.LocalEulerAngles;
        Assert.Equal(EulerAngles.WrapSigned(e.X), EulerAngles.WrapSigned(got.X), 2);
        Assert.Equal(EulerAngles.WrapSigned(e.Y), EulerAngles.WrapSigned(got.Y), 2);
    }

    [Fact]
    public void ThePivotOffsetStaysInWorldAxesWhenThePlayerTurns()
    {
        using var r = new Rig(90f);
        var offset = r.Manager.FollowTargetOffset;
        r.Manager.TickUpdate();
        Assert.True(Vector3.Distance(r.F.Player.Transform.Position + offset, r.Pivot.Position) < 1e-4f, $"{r.Pivot.Position}");

        // A turned and moved player must carry the pivot along without turning the offset.
        r.F.Player.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 200, 0));
        r.F.Player.Transform.Position += new Vector3(2, 0, -1);
        r.Manager.TickUpdate();
        Assert.True(Vector3.Distance(r.F.Player.Transform.Position + offset, r.Pivot.Position) < 1e-4f, $"{r.Pivot.Position}");
    }

    [Fact]
    public void WithoutControlTheCamerasGetZeroAndThePivotStays()
    {
        using var r = new Rig();
        r.F.InputManager.CanControl = false;
        r.F.Input.Axes["Mouse X"] = 1f;
        r.F.Input.Axes["Mouse Y"] = 1f;
        var pose = (r.Pivot.Position, r.Pivot.Rotation);
        // Moved by hand to show that the pivot stops following as well as turning while control is
        // off.
        r.F.Player.Transform.Position += new Vector3(3, 0, 0);
        r.F.World.StepSeconds(0.5f);
        Assert.Equal(pose, (r.Pivot.Position, r.Pivot.Rotation));
        Assert.Equal((0f, 0f), (r.Orbit.XAxis.InputAxisValue, r.Orbit.YAxis.InputAxisValue));
        Assert.Equal((0f, 0f), (r.Manager.x, r.Manager.y));

        r.F.InputManager.CanControl = true;
        r.F.Input.Axes.Clear();
        // With control back and no input, the pivot catches up with the player's new place.
        r.F.World.Step(3);
        Assert.True(Vector3.Distance(r.F.Player.Transform.Position + r.Manager.FollowTargetOffset, r.Pivot.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(45f, 45f)]
    public void ResetBackSetsTheHeadingFromThePlayersYaw(float yaw, float heading)
    {
        // The heading is a signed angle: a yaw of 270 becomes -90, while 180 stays 180.
        using var r = new Rig(yaw);
        // Starts with pitch and roll, so the zeros below show that the reset levels the pivot.
        r.Pivot.Rotation = EulerAngles.ToQuaternion(new Vector3(20, 0, 5));
        r.Manager.CameraResetBack();
        Assert.Equal(heading, r.Orbit.XAxis.Value, 2);
        var e = EulerAngles.FromQuaternion(r.Pivot.Rotation);
        Assert.Equal(0f, EulerAngles.WrapSigned(e.X), 2);
        Assert.Equal(0f, EulerAngles.WrapSigned(e.Z), 2);
    }

    /// <summary>
    /// Pins both calls as having no effect on pose or axes; giving either a behaviour means
    /// changing this test.
    /// </summary>
    [Fact]
    public void ResetAndRotateToChangeNothing()
    {
        using var r = new Rig();
        var before = (r.Pivot.Position, r.Pivot.Rotation, r.Orbit.XAxis.Value, r.Orbit.YAxis.Value);
        r.Manager.CameraReset();
        r.Manager.CameraRotateTo(90f);
        Assert.Equal(before, (r.Pivot.Position, r.Pivot.Rotation, r.Orbit.XAxis.Value, r.Orbit.YAxis.Value));
    }

    [Fact]
    public void TargetSetPlayerWaitsForTheHub()
    {
        // The hub is held in static state that outlives a world. One left by an earlier test would
        // be found at once and the wait could not be seen.
        CreatureFixture.ResetSingletons();
        using var w = GameWorld.Create();
        var camObject = w.Create("Cam");
        var cam = camObject.AddComponent<VirtualCamera>();
        camObject.AddComponent<CameraTargetSetPlayer>();
        // Several updates without a hub must leave the target empty and not throw.
        w.Step(3);
        Assert.Null(cam.Follow);

        var hub = w.Create("GameManager").AddComponent<GameManager>();
        var player = w.Engine.Instantiate(PlayerRig.PrefabName, Vector3.Zero);
        hub.Player = player.GetComponent<Animator>();
        w.Step();
        // The camera follows the controller's character transform, which need not be the prefab's
        // root.
        var body = player.GetComponent<CharacterController>()!.m_Character;
        Assert.NotNull(body);
        Assert.Same(body, cam.Follow);
        Assert.Same(body, cam.LookAt);
        // Clears the hub made here, so later tests do not find it.
        CreatureFixture.ResetSingletons();
    }
}
