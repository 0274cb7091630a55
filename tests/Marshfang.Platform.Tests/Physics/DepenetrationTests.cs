using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;

namespace Marshfang.Platform.Tests.Physics;

public class DepenetrationTests
{
    /// <summary>
    /// A body whose height is frozen while it is sunk into sloping ground can only be pushed out sideways; the
    /// push must stay a push (at most the depenetration speed), not a launch across the level.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.02f, 12f)] // landing from a jump: falling fast when the height is frozen
    public void AHeightFrozenBodySunkIntoTheGroundIsNotFlungAway(float depth, float fallSpeed)
    {
        using var w = new HeadlessWorld(1f / 50f);
        Build.Terrain(w, Build.Hills(33, 1f));
        w.Step();
        var field = Build.Hills(33, 1f);
        var start = new Vector3(2.3f, field.SampleHeight(2.3f, -1.7f) + 0.2f - depth, -1.7f);
        var o = w.Create("Creature");
        o.Transform.Position = start;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Z;
        capsule.Radius = 0.2f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.2f, 0);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 80f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        if (fallSpeed > 0)
        {
            body.Velocity = new Vector3(0, -fallSpeed, 0);
            w.Step();
            start = o.Transform.Position;
        }
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;

        float fastest = 0;
        for (int i = 0; i < 50; i++)
        {
            w.Step();
            var v = body.Velocity;
            fastest = MathF.Max(fastest, new Vector2(v.X, v.Z).Length());
        }
        var moved = new Vector2(o.Transform.Position.X - start.X, o.Transform.Position.Z - start.Z).Length();
        Assert.True(fastest <= Rigidbody.MaxDepenetrationSpeed + 0.01f, $"pushed out at {fastest} m/s");
        // A few metres of sideways push out of a slope is fine (how far varies a little from run to run with the
        // order the solver meets the contacts); before the cap it was hundreds of metres.
        Assert.True(moved < 10f, $"moved {moved} m");
        Assert.Equal(start.Y, o.Transform.Position.Y, 4);
    }
}
