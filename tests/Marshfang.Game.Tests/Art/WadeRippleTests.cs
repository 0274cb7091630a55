/*
 * Steps three creatures through a small world, one wading, one on dry land and one only
 * ankle-deep, and reads the rings each one's WadeRipples keeps. The wader is then moved ashore to
 * see its rings run out.
 */
using System.Numerics;
using Marshfang.Game.Art.Creatures;
using Marshfang.Game.Tests.Hunt;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Art;

[Collection("Game")]
public class WadeRippleTests
{
    [Fact]
    public void Rings_spread_round_a_creature_in_the_water_at_the_surface_and_never_on_dry_land()
    {
        using var f = new HuntFixture();
        var w = f.World;
        // A pond whose surface is at y = 0 (a trigger on the Water layer, as the swamp's water is).
        var pond = f.Zone("Pond", new Vector3(10, -1, 0));
        pond.Layer = Layers.Water;
        var wader = w.Create("Wader");
        wader.Transform.Position = new Vector3(9, -0.4f, 0);
        var wet = wader.AddComponent<WadeRipples>();
        var walker = w.Create("Walker");
        walker.Transform.Position = new Vector3(0, 0, 0);
        var dry = walker.AddComponent<WadeRipples>();
        var ankle = w.Create("AnkleDeep");
        // Only 3 cm under the surface, against 40 cm for the wader: in the water, but too shallow
        // to count as wading.
        ankle.Transform.Position = new Vector3(11, -0.03f, 0);
        var shallow = ankle.AddComponent<WadeRipples>();
        // Moves both by 2 m in all, the wader from x = 9 to 11 across the pond's centre, so it is
        // still in the water when checked.
        for (int i = 0; i < 100; i++)
        {
            wader.Transform.Position += new Vector3(0.02f, 0, 0);
            walker.Transform.Position += new Vector3(0.02f, 0, 0);
            w.Step();
        }
        var rings = wet.Rings!;
        Assert.Equal(0, wader.Transform.ChildCount);                 // nothing is added under the creature
        Assert.True(wet.wading);
        Assert.InRange(rings.particleCount, 2, 24);
        foreach (var p in rings.Particles) Assert.InRange(p.Position.Y, 0f, 0.05f);
        Assert.False(dry.wading);
        Assert.Equal(0, dry.Rings!.particleCount);
        Assert.False(shallow.wading);

        // Out of the water the rings stop coming.
        wader.Transform.Position = new Vector3(0, 0, 5);
        // Long enough for the rings already on the water to fade, not just for new ones to stop.
        w.Step(200);
        Assert.False(wet.wading);
        Assert.Equal(0, rings.particleCount);
    }
}
