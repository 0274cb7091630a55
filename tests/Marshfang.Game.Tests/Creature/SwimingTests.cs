/*
 * Runs the whole creature in a headless world with water and checks when it floats, how it rests
 * and bobs, and how it gets back on its feet. Lake builds the pool and bank before the player is
 * created, and the tests then step time and read the controller's state. Floating shows in several
 * places that must change together: the buoyant flag, the body's gravity and the ground probe's
 * offset.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Creature;

[Collection("Game")]
public class SwimingTests
{
    /// <summary>Deep water (floor at -2, surface at 0) south of z = 6, a bank whose top is 0.1 north of it.</summary>
    private static CreatureFixture Lake(float z = 0f) => new(at: new Vector3(0, 0.1f, z), ground: false, beforePlayer: f =>
    {
        // Centre -2.5 and height 1 put the top of the floor at -2.
        f.Box("Floor", new Vector3(0, -2.5f, 0), new Vector3(40, 1, 40), Layers.Ground);
        // Centre z = 16 and length 20 put the near edge at z = 6; centre height -0.9 and height 2
        // put the top at 0.1.
        f.Box("Bank", new Vector3(0, -0.9f, 16), new Vector3(40, 2, 20), Layers.Ground);
        f.Water(new Vector3(0, 0, 0), new Vector3(40, 0.2f, 40));
    });

    [Fact]
    public void OverDeepWaterItFloatsAtTheSurfaceWithoutGravity()
    {
        using var f = Lake();
        var c = f.Controller;
        // The cast relies on Swiming being the first ability in the list, and throws if the order
        // changes.
        var swim = (Swiming)c.m_Abilities[0];
        Assert.True(c.CanSwim);
        f.World.StepSeconds(2f);
        Assert.True(c.buoyant);
        Assert.False(c.m_Rigidbody.UseGravity);
        Assert.Equal(0f, c.m_GroundCheckDistanceOffset);
        Assert.Equal(swim.m_BoneOffset, f.Position.Y, 2);
        Assert.True(f.Animator.GetBool("Swim"));
        Assert.True(c.m_CharacterFx!.SwimParticle!.GameObject.ActiveSelf);
        Assert.Equal(0f, c.m_CharacterFx.SwimParticle.Transform.Position.Y, 3);
    }

    [Fact]
    public void StandingStillHoldsTheBodyAndTheBobTimer()
    {
        using var f = Lake();
        var c = f.Controller;
        f.World.StepSeconds(1f);
        // An arbitrary value set by hand: if the timer still ran while the creature is idle, a
        // second of stepping would move it off exactly 0.3.
        c.IdleTimer = 0.3f;
        f.World.StepSeconds(1f);
        Assert.Equal(0.3f, c.IdleTimer);
        var swim = (Swiming)c.m_Abilities.First(a => a is Swiming);
        // Afloat and still, the body rests sunk to the back, eyes and nostrils.
        Assert.True(Vector3.Distance(c.BodyDefaultLocalPosition + swim.FloatSink, c.m_Character!.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void SwimmingForwardBobsOnATwoSecondCycleThenWalksOutOntoTheBank()
    {
        // Starting at z = -14 leaves 20 units of water before the bank, so the creature is still
        // afloat when the third wrap has been counted.
        using var f = Lake(z: -14f);
        var c = f.Controller;
        f.World.StepSeconds(1f);
        f.Stick(1f);
        var wraps = new List<float>();
        float last = c.IdleTimer, lowest = f.Position.Y;
        bool bobbed = false;
        Assert.True(f.World.StepUntil(() =>
        {
            // The timer only drops when its cycle starts over, so a value below the last one marks
            // a wrap. The condition doubles as the sampler for the wraps, the lowest height and
            // the bobbing.
            if (c.IdleTimer < last) wraps.Add((float)f.World.Engine.Time.TimeSinceStart);
            last = c.IdleTimer;
            if (c.buoyant) lowest = MathF.Min(lowest, f.Position.Y);
            bobbed |= c.m_Character!.LocalPosition != c.BodyDefaultLocalPosition;
            return wraps.Count >= 3;
        }, 600));
        Assert.True(bobbed);
        // Measured between two wraps, so the interval is one full cycle wherever the timer stood
        // when the stick was pushed.
        Assert.Equal(2f, wraps[2] - wraps[1], 1);
        Assert.True(c.buoyant);
        var swim = (Swiming)c.m_Abilities[0];
        Assert.True(lowest > swim.m_BoneOffset - 0.05f, $"sank to {lowest}");

        // On to the bank: the check point ahead meets ground, gravity and the probe come back, and it walks.
        Assert.True(f.World.StepUntil(() => !c.buoyant, 900), $"never left the water, at {f.Position}");
        Assert.True(c.m_Rigidbody.UseGravity);
        // Z above 6.5 is half a unit past the bank's edge, and being grounded as well rules out a
        // body that merely drifted over it.
        Assert.True(f.World.StepUntil(() => c.m_IsGrounded && f.Position.Z > 6.5f, 600), $"never walked out, at {f.Position}");
        // A further second shows that the creature stays on land and does not flip back to
        // floating at the water's edge.
        f.World.StepSeconds(1f);
        Assert.False(c.buoyant);
        Assert.True(c.m_IsGrounded);
        Assert.Equal(0.1f, f.Position.Y, 1);
        Assert.Equal(c.m_OrigGroundCheckOffsetDistance, c.m_GroundCheckDistanceOffset);
    }

    [Fact]
    public void ASurfaceOutOfTheWaterRaysReachDoesNotFloat()
    {
        // Lake starts the creature at the surface, so this builds the same pool without the bank
        // and drops the creature from a height of 3.
        using var f = new CreatureFixture(at: new Vector3(0, 3f, 0), ground: false, beforePlayer: fx =>
        {
            fx.Box("Floor", new Vector3(0, -2.5f, 0), new Vector3(40, 1, 40), Layers.Ground);
            fx.Water(Vector3.Zero, new Vector3(40, 0.2f, 40));
        });
        f.World.Step();
        Assert.False(f.Controller.buoyant);
        Assert.True(f.Controller.m_Rigidbody.UseGravity);
        Assert.True(f.World.StepUntil(() => f.Controller.buoyant, 300)); // it falls until the surface is in reach
    }
}
