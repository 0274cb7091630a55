using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so a broken pose
    /// fails instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingKeepsOrDropsTheWorldPose()
    {
        using var w = new HeadlessWorld();
        var parent = w.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2);

        var kept = w.Create("Kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);

        var moved = w.Create("Moved");
        moved.Transform.Position = new Vector3(0, 0, 1);
        moved.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local (0,0,1) scaled by 2 and yawed 90 degrees: +Z turns to +X.
        Near(new Vector3(12, 0, 0), moved.Transform.Position);
        Near(Vector3.UnitX, moved.Transform.Forward);

        moved.Transform.DetachToRoot();
        Assert.Null(moved.Transform.Parent);
        // Detaching keeps the world pose: the local position was (0,0,1) under the parent and must
        // now become (12,0,0) itself.
        Near(new Vector3(12, 0, 0), moved.Transform.Position);

        Assert.Same(kept.Transform, parent.Transform.Find("Kept"));
        // Scale, yaw and offset all take part here: (0,1,1) doubles to (0,2,2), turns to (2,2,0)
        // and lands at (12,2,0) before the inverse undoes it.
        var p = parent.Transform.TransformPoint(new Vector3(0, 1, 1));
        Near(new Vector3(0, 1, 1), parent.Transform.InverseTransformPoint(p));
        // Directions ignore the parent's scale of 2 and its position, so the result has length 1.
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]   // reads back wrapped into [0, 360)
    [InlineData(0, -90, 350)]
    [InlineData(80, 0, 0)]
    public void EulerAnglesRoundTripIntoZeroTo360(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.FromQuaternion(q);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f - 1e-4f));
        var again = EulerAngles.ToQuaternion(back);
        // Several angle triples can name one rotation, and q and -q are the same rotation too, so
        // the absolute dot product is compared and not the angles.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back} is not the same rotation as ({x},{y},{z})");
    }

    [Fact]
    public void EulerOrderIsRollThenPitchThenYawAboutFixedAxes()
    {
        // Roll 90 about Z first, then yaw 90 about Y: the local up axis (+Y) rolls to -X, then yaws to +Z.
        var q = EulerAngles.ToQuaternion(new Vector3(0, 90, 90));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Near(new Vector3(0, 0, 1), up);
        // Yaw 90 turns forward (+Z) to the right (+X) in the left-handed world.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(new Vector3(0, 90, 0))));
    }

    [Fact]
    public void Poses_and_versions_follow_every_change_of_an_ancestor_through_partly_refreshed_chains()
    {
        using var w = new HeadlessWorld();
        var root = w.Create("Root").Transform;
        var mid = w.Create("Mid", root).Transform;
        var leaf = w.Create("Leaf", mid).Transform;
        var other = w.Create("Other").Transform;
        mid.LocalPosition = new Vector3(0, 1, 0);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        other.Position = new Vector3(0, 0, 50);

        var seen = new HashSet<int> { leaf.Version };
        void Changed()
        {
            Assert.True(seen.Add(leaf.Version), $"version {leaf.Version} seen before");
        }

        // Only the middle is refreshed before the root moves again: the leaf below must still follow.
        root.Position = new Vector3(5, 0, 0);
        Changed();
        Near(new Vector3(5, 1, 0), mid.Position);
        root.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 90, 0));
        Changed();
        Near(new Vector3(6, 1, 0), leaf.Position);
        mid.LocalPosition = new Vector3(0, 2, 0);
        Changed();
        Near(new Vector3(6, 2, 0), leaf.Position);

        // Re-parenting under a transform with a smaller count still gives a version not seen before.
        mid.SetParent(other, worldPositionStays: false);
        Changed();
        Near(new Vector3(0, 2, 51), leaf.Position);
        mid.SetParent(root, worldPositionStays: true);
        Changed();
        Near(new Vector3(0, 2, 51), leaf.Position);
        root.Position = Vector3.Zero;
        Changed();
        Near(new Vector3(-5, 2, 51), leaf.Position);

        // A sibling's read refreshes the shared parent first: the other child, read later, must still follow.
        var sibling = w.Create("Sibling", mid).Transform;
        sibling.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(-4, 2, 50), sibling.Position);
        root.Position = new Vector3(0, 10, 0);
        Near(new Vector3(-5, 12, 51), leaf.Position);
        Near(new Vector3(-4, 12, 50), sibling.Position);
        // The middle turns with the root's quarter turn: the leaf's +Z becomes +X, the sibling's +X becomes -Z.
        mid.LocalRotation = Quaternion.Identity;
        Near(new Vector3(-4, 12, 50), leaf.Position);
        Near(new Vector3(-5, 12, 49), sibling.Position);
    }
    /// <summary>
    /// Finding by name goes through indexes once a scene has many roots or an object many children: renaming,
    /// reparenting, reordering and destroying must show in the next search as they did when every search walked
    /// the list.
    /// </summary>
    [Fact]
    public void Finding_by_path_follows_renames_moves_and_order_among_many_objects()
    {
        using var w = new HeadlessWorld();
        var scene = w.Scene;
        var props = w.Create("Props");
        var children = Enumerable.Range(0, 100).Select(i => w.Create("C" + i, props.Transform)).ToArray();
        for (int i = 0; i < 100; i++) w.Create("R" + i);
        Assert.Same(children[50], scene.FindPath("Props/C50"));
        Assert.Same(scene.FindPath("R99"), scene.RootObjects[^1]);

        children[50].Name = "Renamed";
        Assert.Null(scene.FindPath("Props/C50"));
        Assert.Same(children[50], scene.FindPath("Props/Renamed"));
        scene.FindPath("R7")!.Name = "Seven";
        Assert.Null(scene.FindPath("R7"));
        Assert.NotNull(scene.FindPath("Seven"));

        // Two of one name: the first in order wins, and the order can change.
        children[10].Name = "C20";
        Assert.Same(children[10], scene.FindPath("Props/C20"));
        children[10].Transform.SetSiblingIndex(99);
        Assert.Same(children[20], scene.FindPath("Props/C20"));

        // Moving to the roots and back.
        children[30].Transform.SetParent(null);
        Assert.Null(scene.FindPath("Props/C30"));
        Assert.Same(children[30], scene.FindPath("C30"));
        children[30].Transform.SetParent(props.Transform);
        Assert.Null(scene.FindPath("C30"));
        Assert.Same(children[30], scene.FindPath("Props/C30"));
        Assert.Equal(101, scene.RootCount);

        GameObject.DestroyImmediate(children[40]);
        Assert.Null(scene.FindPath("Props/C40"));
    }
}
