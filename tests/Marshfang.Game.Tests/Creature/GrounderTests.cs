/*
 * Exercises Grounder.Grounded directly on a bare transform, with no controller in between. Setup
 * resets the shared singletons, builds a world of box slabs, places the probe object and steps
 * once; each test then calls Grounded with a reach above and below the pivot and a layer mask. The
 * checks cover its two results: the returned flag, and the height or tilt it writes to the
 * transform. Each test disposes its own world.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Creature;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because Setup
/// resets singletons that are shared across the process.
/// </summary>
[Collection("Game")]
public class GrounderTests
{
    /// <summary>
    /// Offsets from the pivot, one unit apart. Two points lie at z = 0.5 and two at z = -0.5, so
    /// ground that starts at z = 0 catches exactly half of them.
    /// </summary>
    private static readonly Vector3[] Square = { new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f) };
    private static readonly LayerMask GroundOnly = LayerMask.Of("Ground");

    /// <summary>A world with ground slabs (top faces given by their centre and size) and a bare probe object at <paramref name="at"/>.</summary>
    private static (HeadlessWorld World, Transform Probe) Setup(Vector3 at, params (Vector3 Centre, Vector3 Size, Quaternion Rotation)[] slabs)
    {
        CreatureFixture.ResetSingletons();
        var w = GameWorld.Create();
        foreach (var (centre, size, rotation) in slabs)
        {
            var o = w.Create("Slab");
            o.Layer = Layers.Ground;
            o.Transform.SetPositionAndRotation(centre, rotation);
            o.AddComponent<BoxCollider>().Size = size;
        }
        var probe = w.Create("Creature").Transform;
        probe.Position = at;
        w.Step();
        return (w, probe);
    }

    /// <summary>
    /// The slab is one unit thick, so its centre sits half a unit under the wanted top. Flat(1, 0)
    /// gives centre (0, 0.5, 5) and size (20, 1, 10): top face at 1, ground from z = 0 to z = 10.
    /// </summary>
    private static (Vector3, Vector3, Quaternion) Flat(float top, float zMin = -10, float zMax = 10) =>
        (new Vector3(0, top - 0.5f, (zMin + zMax) / 2), new Vector3(20, 1, zMax - zMin), Quaternion.Identity);

    [Theory]
    // Four hits 0.05 below: target p.y - 0.04.
    [InlineData(-10f, -0.04f)]
    // The rear two points over a hole (ground only where z > 0): target (p.y + 2(p.y - 0.05) + 2 p.y) / 5 = p.y - 0.02.
    [InlineData(0f, -0.02f)]
    public void HeightIsDampedTowardsTheAverageOfHitsMissesAndThePivot(float groundFromZ, float expectedTargetOffset)
    {
        var (w, t) = Setup(new Vector3(0, 1.05f, 0), Flat(1f, groundFromZ));
        using var _ = w;
        var g = new Grounder { GroundCheckOffset = Square, PositionSpeed = 15 };
        float dt = Time.DeltaTime;
        // With a zero time step the expected height below would equal the starting height, and a
        // Grounder that moved nothing would pass.
        Assert.True(dt > 0);

        Assert.True(g.Grounded(t, 0.2f, 0.1f, GroundOnly, null));

        float target = 1.05f + expectedTargetOffset;
        // Exponential damping covers the share 1 - e^(-speed * dt) of the way to the target. A dt
        // of 0.02 would give 1 - e^-0.3, about 26 % of the 0.04 drop.
        float expected = 1.05f + (target - 1.05f) * (1 - MathF.Exp(-15 * dt));
        Assert.Equal(expected, t.Position.Y, 4);
        Assert.Equal(0f, t.Position.X);
        for (int i = 0; i < 200; i++) g.Grounded(t, 0.2f, 0.1f, GroundOnly, null);
        // The pivot counts in its own average, so one target never reaches the ground: it leaves
        // 1/5 of the gap with four hits and 3/5 with two. The gap shrinks with each call, and both
        // cases come to rest at height 1.
        Assert.Equal(1f, t.Position.Y, 3); // repeated probes settle the pivot on the ground
    }

    [Theory]
    [InlineData(0f, 0f, 1.05f)]  // take-off frame: zero-length rays
    [InlineData(0.2f, 0.1f, 1.5f)] // ground out of reach below
    [InlineData(0.2f, 0.1f, 0.7f)] // ground 0.3 above the pivot, above the ray starts
    public void NothingInReachFindsNoGroundAndLeavesTheTransform(float above, float below, float pivotY)
    {
        // The slab fills heights 0 to 1. From a pivot at 0.7 the rays start at 0.9, inside the
        // slab, and must not count as hits; from 1.5 they end at 1.4, above it.
        var (w, t) = Setup(new Vector3(0, pivotY, 0), Flat(1f));
        using var _ = w;
        var g = new Grounder { GroundCheckOffset = Square };
        var before = t.Position;
        Assert.False(g.Grounded(t, above, below, GroundOnly, null));
        Assert.Equal(before, t.Position);
    }

    [Fact]
    public void NoProbePointsAndOtherLayersNeverFindGround()
    {
        var (w, t) = Setup(new Vector3(0, 1.05f, 0), Flat(1f));
        using var _ = w;
        Assert.False(new Grounder().Grounded(t, 0.2f, 0.1f, GroundOnly, null));
        Assert.False(new Grounder { GroundCheckOffset = Square }.Grounded(t, 0.2f, 0.1f, LayerMask.Of("Water"), null));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnASlopeOnlyHandleRotationTilts(bool handleRotation)
    {
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        // Turning the centre (0, -0.5, 0) with the slab keeps the top face passing through the
        // origin, just under the pivot. At z = 0.5 and -0.5 a 20 degree slope lies about 0.18
        // lower or higher, within the 0.3 reach both ways.
        var (w, t) = Setup(new Vector3(0, 0.03f, 0), (Vector3.Transform(new Vector3(0, -0.5f, 0), slope), new Vector3(20, 1, 20), slope));
        using var _ = w;
        var start = EulerAngles.ToQuaternion(new Vector3(0, 30, 0));
        t.Rotation = start;
        var g = new Grounder { GroundCheckOffset = Square, HandleRotation = handleRotation, RotationSpeed = 3 };
        for (int i = 0; i < 120; i++) Assert.True(g.Grounded(t, 0.3f, 0.3f, GroundOnly, null));

        if (!handleRotation) Assert.Equal(start, t.Rotation);
        else
        {
            var slopeUp = Vector3.Transform(Vector3.UnitY, slope);
            // A dot product above 0.999 allows about 2.6 degrees between the two directions.
            // Comparing only the up vectors leaves the heading out of the check.
            Assert.True(Vector3.Dot(t.Up, slopeUp) > 0.999f, $"up {t.Up} vs ground normal {slopeUp}");
        }
    }
}
