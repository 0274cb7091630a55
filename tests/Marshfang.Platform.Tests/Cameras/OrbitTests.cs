/*
 * Checks the orbit camera in two layers. The axes are stepped by hand with an input and a frame
 * time, while the camera tests build a world, add an OrbitCamera and read the resulting pose after
 * world steps. Axis values set the heading around the target and the blend between rigs, and the
 * camera's position follows from both. Changes made to the camera or its target show up after the
 * next step, so each assertion follows one.
 */
using System.Numerics;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Cameras;

public class OrbitTests
{
    /// <summary>
    /// Both ends belong to the range: 180 and -180 stay as they are, while 190 becomes 190 - 360 =
    /// -170 and 725 becomes 725 - 720 = 5. NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(540f, 180f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, -5f)]
    [InlineData(float.NaN, 0f)]
    public void TheHeadingWrapsIntoItsRange(float value, float expected)
    {
        Assert.Equal(expected, new HeadingAxis().Constrain(value), 3);
    }

    [Fact]
    public void AxesStepByInputAndSpeedAndTheRigAxisStopsAtItsEnds()
    {
        // 170 + 300 * 0.1 = 200, which is past 180 and wraps to -160.
        var heading = new HeadingAxis { Value = 170f, InputAxisValue = 1f };
        heading.Step(0.1f); // 300 degrees per second
        Assert.Equal(-160f, heading.Value, 3);

        var rig = new RigAxis { InputAxisValue = -1f }; // inverted: pushing down raises the camera
        // The axis starts at 0.5 and moves 2 per second, so 0.2 s gives 0.9. The following full
        // second would reach 2.9 and is held at 1.
        rig.Step(0.2f);
        Assert.Equal(0.9f, rig.Value, 4);
        rig.Step(1f);
        Assert.Equal(1f, rig.Value);

        // In this mode the frame time plays no part: 5 * 2 = 10, where scaling by 0.5 s would give
        // 5.
        var gain = new HeadingAxis { SpeedMode = AxisSpeedMode.InputValueGain, MaxSpeed = 2f, InputAxisValue = 5f };
        gain.Step(0.5f);
        Assert.Equal(10f, gain.Value);
    }

    /// <summary>
    /// Height and radius blend linearly within each half: 0.25 lies midway between bottom (0.5, 3)
    /// and middle (2.5, 4), giving (1.5, 3.5). Values below 0 count as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 3f)]
    [InlineData(0.25f, 1.5f, 3.5f)]
    [InlineData(0.5f, 2.5f, 4f)]
    [InlineData(0.75f, 3.5f, 3f)]
    [InlineData(1f, 4.5f, 2f)]
    [InlineData(-3f, 0.5f, 3f)]
    public void RigsInterpolateBetweenBottomMiddleAndTop(float t, float height, float radius)
    {
        using var w = Cams.World();
        var cam = w.Create("Orbit").AddComponent<OrbitCamera>();
        var rig = cam.RigAt(t);
        Assert.Equal(height, rig.Height, 4);
        Assert.Equal(radius, rig.Radius, 4);
    }

    [Fact]
    public void TheCameraOrbitsItsTargetAtTheHeadingAndLooksAtIt()
    {
        using var w = Cams.World();
        var brain = Cams.Brain(w);
        var target = w.Create("Croc");
        target.Transform.Position = new Vector3(10, 1, 10);
        // The target's yaw has no effect under the default binding; it matters once the binding
        // changes below.
        target.Transform.Rotation = EulerAngles.ToQuaternion(0, 90, 0);
        var cam = w.Create("Orbit").AddComponent<OrbitCamera>();
        cam.AvoidGround = false;
        cam.Follow = target.Transform;
        cam.LookAt = target.Transform;
        cam.XAxis.InputAxisName = "";
        cam.YAxis.InputAxisName = "";

        w.Step();
        Assert.Equal(new Vector3(10, 3.5f, 6), brain.Transform.Position); // heading 0: on the −Z side, middle rig
        AssertLooksAt(brain.Transform, target.Transform.Position);

        cam.Heading = 90f; // east of the view: the camera stands on the −X side
        // The top rig has height 4.5 and radius 2, so the camera stands at x = 10 - 2 and y = 1 +
        // 4.5.
        cam.YAxis.Value = 1f;
        w.Step();
        AssertNear(new Vector3(8, 5.5f, 10), brain.Transform.Position);
        AssertLooksAt(brain.Transform, target.Transform.Position);

        // Bound to the target's yaw, heading 0 is behind the target (which faces +X).
        cam.Binding = OrbitBinding.TargetYaw;
        // The target's yaw of 90 replaces the heading of 90 used before, so the same position is
        // expected.
        cam.Heading = 0f;
        w.Step();
        AssertNear(new Vector3(8, 5.5f, 10), brain.Transform.Position);
    }

    [Fact]
    public void NamedInputAxesDriveTheCameraUnlessSuspendedOrUnnamed()
    {
        using var w = Cams.World(); // 0.02 s frames
        var input = new HeldAxes { Axes = { ["Mouse X"] = 0.5f, ["Mouse Y"] = 0.5f } };
        w.Engine.Input.AddSource(input);
        Cams.Brain(w);
        var cam = w.Create("Orbit").AddComponent<OrbitCamera>();
        cam.Follow = w.Create("Pivot").Transform;

        w.Step(10); // 0.2 s at half input
        // 300 * 0.5 * 0.2 = 30 degrees; the inverted rig axis falls from 0.5 by 2 * 0.5 * 0.2 to
        // 0.3.
        Assert.Equal(30f, cam.Heading, 3);
        Assert.Equal(0.3f, cam.YAxis.Value, 3);

        cam.SuspendInput = true;
        w.Step(10);
        Assert.Equal(30f, cam.Heading, 3);

        // With no input name the owner feeds the value; it is kept from update to update.
        cam.SuspendInput = false;
        cam.XAxis.InputAxisName = "";
        cam.XAxis.InputAxisValue = -1f;
        // Five frames are 0.1 s, and 30 - 300 * 0.1 = 0.
        w.Step(5);
        Assert.Equal(0f, cam.Heading, 3);
        Assert.Same(cam.XAxis, cam.HorizontalAxis);
    }

    [Fact]
    public void FollowDampingClosesTheGapByTheExponentialFractionAndSnapsOnEnable()
    {
        using var w = Cams.World(); // 0.02 s frames
        Cams.Brain(w);
        var pivot = w.Create("Pivot");
        var cam = w.Create("Orbit").AddComponent<OrbitCamera>();
        cam.AvoidGround = false;
        cam.Follow = pivot.Transform;
        cam.FollowDamping = 0.1f;
        w.Step();
        Assert.Equal(new Vector3(0, 2.5f, -4), cam.State.Position); // the first update stands right by the target

        pivot.Transform.Position = new Vector3(10, 0, 0);
        w.Step();
        // One 0.02 s frame at damping 0.1 closes 1 - e^-0.2, about 18 %, of the gap of 10.
        Assert.Equal(10f * (1f - MathF.Exp(-0.2f)), cam.State.Position.X, 3);
        w.Step(100);
        Assert.Equal(10f, cam.State.Position.X, 3);

        pivot.Transform.Position = new Vector3(-10, 0, 0);
        // Without the snap, one step would cover about 18 % of the 20 units and leave the camera
        // near 6.4.
        cam.SnapToTarget();
        w.Step();
        Assert.Equal(-10f, cam.State.Position.X, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private static void AssertLooksAt(Transform t, Vector3 point)
    {
        var want = Vector3.Normalize(point - t.Position);
        // A dot product of 0.9999 allows about 0.8 degrees of error.
        Assert.True(Vector3.Dot(want, t.Forward) > 0.9999f, $"forward {t.Forward}, towards {want}");
    }
}
