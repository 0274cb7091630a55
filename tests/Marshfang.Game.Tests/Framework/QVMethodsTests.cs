/*
 * Pins down small math and transform helpers: damping, turning towards a point, picking the
 * nearest transform and copying a pose. The damping cases need no world; the others create a
 * HeadlessWorld for their transforms. Angles are compared in degrees, and results of float math
 * with a tolerance.
 */
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Framework;

public class QVMethodsTests
{
    [Theory]
    [InlineData(2f, 10f, 5f, 0f, 2f)]      // no time: the source
    [InlineData(2f, 10f, 1000f, 1f, 10f)]  // huge speed x dt: the target
    [InlineData(0f, 1f, 1f, 0.6931472f, 0.5f)] // ln 2: half way
    public void DampIsExponentialAndClamped(float source, float target, float speed, float dt, float expected)
    {
        // The remaining gap shrinks by e^(-speed * dt). With speed 1 and dt ln 2 that factor is
        // 0.5, so 0 towards 1 gives 0.5.
        Assert.Equal(expected, QVMethods.Damp(source, target, speed, dt), 4);
        var v = QVMethods.Damp(new Vector3(source), new Vector3(target), speed, dt);
        Assert.Equal(expected, v.Y, 4);
    }

    [Fact]
    public void LookAtTurnsAboutTheVerticalOnly()
    {
        using var w = new HeadlessWorld();
        var t = w.Create("T").Transform;
        // Equal X and Z offsets from the origin mean a yaw of 45 degrees. The height of 25 would
        // add pitch if it were not ignored.
        QVMethods.LookAt(new Vector3(10, 25, 10), t);
        var e = t.EulerAnglesWorld;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        Assert.Equal(45f, e.Y, 3);
    }

    [Fact]
    public void ClosestKeepsTheFirstOfEqualsAndEmptyGivesNone()
    {
        using var w = new HeadlessWorld();
        var a = w.Create("A").Transform; a.Position = new Vector3(1, 0, 0);
        var b = w.Create("B").Transform; b.Position = new Vector3(-1, 0, 0);
        var c = w.Create("C").Transform; c.Position = new Vector3(5, 0, 0);
        Assert.Null(QVMethods.GetClosestTranfrom(Array.Empty<Transform>(), Vector3.Zero));
        // A and B are both at distance 1, so list order decides. C comes first at distance 5 to
        // show that a nearer, later entry replaces it.
        Assert.Same(a, QVMethods.GetClosestTranfrom(new[] { c, a, b }, Vector3.Zero));
        Assert.Same(b, QVMethods.GetClosestTranfrom(new[] { c, b, a }, Vector3.Zero));
        Assert.Equal(7, QVMethods.BoolCondition(true, 7, 9));
    }

    [Fact]
    public void AlignCopiesWorldPoseAndKeepsTheParent()
    {
        using var w = new HeadlessWorld();
        var parent = w.Create("P");
        // The parent is moved and turned so that local and world values differ: a world yaw of 30
        // under a parent at 90 needs a local yaw of -60.
        parent.Transform.Position = new Vector3(100, 0, 0);
        parent.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 90, 0));
        var child = w.Create("C", parent.Transform);
        var goal = w.Create("Goal");
        goal.Transform.Position = new Vector3(1, 2, 3);
        goal.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 30, 0));
        child.AddComponent<Align>().AlignTransform(goal.Transform);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.True(Vector3.Distance(goal.Transform.Position, child.Transform.Position) < 1e-4f);
        Assert.Equal(30f, child.Transform.EulerAnglesWorld.Y, 3);
    }
}
