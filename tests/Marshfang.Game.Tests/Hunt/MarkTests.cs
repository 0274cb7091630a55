/*
 * Checks the marks a crocodile leaves on the ground: the groove behind a dragging tail, and the
 * splash under a bite's blood spray. Each test builds a fresh HuntFixture with a fixed frame time,
 * so a count of steps is a known span of time. Slab supplies the surfaces to drag over or splash.
 * The tests then move or switch objects, step the world, and read the point count or the splash's
 * alpha.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class MarkTests
{
    /// <summary>
    /// The box is 1 m high and centred 0.5 m under top, so top is the middle of its upper face. It
    /// reaches 5 m each way: the ground covers x from -5 to 5, the pond 5 to 15.
    /// </summary>
    private static void Slab(HuntFixture f, string name, Vector3 top, int layer, bool trigger = false)
    {
        var o = f.World.Create(name);
        o.Layer = layer;
        o.Transform.Position = top - new Vector3(0, 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 1, 10);
        box.IsTrigger = trigger;
    }

    [Fact]
    public void The_tail_grooves_the_ground_it_drags_over_but_not_the_water_and_the_groove_fades_away()
    {
        using var f = new HuntFixture(frameTime: 0.05f);
        Slab(f, "Ground", Vector3.Zero, Layers.Ground);
        Slab(f, "Pond", new Vector3(10, 0.2f, 0), Layers.Water, trigger: true);
        var croc = f.World.Create("Croc");
        var tail = f.World.Create("Tail4", croc.Transform);
        var drag = croc.AddComponent<TailDrag>();
        drag.tail = tail.Transform;
        drag.tipOffset = Vector3.Zero;
        drag.lifetime = 3f;
        tail.Transform.Position = new Vector3(-4, 0.1f, 0);
        // 30 steps of 0.05 s take 1.5 s, half the lifetime, so no point is old enough to vanish
        // before the count. The tail goes from x = -4 to -1 and stays over the ground slab.
        for (int i = 0; i < 30; i++) { tail.Transform.Position += new Vector3(0.1f, 0, 0); f.World.Step(); }
        Assert.InRange(drag.PointCount, 12, 20);                    // about one point every 0.18 m of the 3 m
        Assert.All(drag.line!.Positions, p => Assert.Equal(0.02f, p.Y, 3));
        // Lifted off the ground (a jump): nothing is laid.
        int before = drag.PointCount;
        for (int i = 0; i < 5; i++) { tail.Transform.Position += new Vector3(0.1f, 1f, 0); f.World.Step(); }
        Assert.Equal(before, drag.PointCount);
        // Over the pond the tail swims.
        tail.Transform.Position = new Vector3(8, 0.15f, 0);
        for (int i = 0; i < 10; i++) { tail.Transform.Position += new Vector3(0.1f, 0, 0); f.World.Step(); }
        Assert.True(drag.PointCount <= before);
        // 80 steps are 4 s, longer than the 3 s lifetime, so even the newest point has gone.
        f.World.Step(80);
        Assert.Equal(0, drag.PointCount);
        Assert.Equal(0, drag.line.positionCount);
    }

    [Fact]
    public void A_bite_sprays_blood_and_splashes_the_ground_and_the_splash_fades_after_the_spray_is_hidden()
    {
        using var f = new HuntFixture(frameTime: 0.1f);
        Slab(f, "Ground", Vector3.Zero, Layers.Ground);
        var blood = f.World.Create("Blood");
        blood.SetActive(false);
        blood.Transform.Position = new Vector3(1, 0.6f, 2);
        var ps = blood.AddComponent<ParticleSystem>();
        ps.ApplyStyleDefaults(ParticleStyle.Blood);
        var spray = blood.AddComponent<BloodSpray>();
        spray.holdTime = 2f;
        spray.fadeTime = 2f;
        blood.SetActive(true);
        f.World.Step();
        Assert.True(ps.particleCount >= spray.burst);
        var mark = spray.mark!;
        Assert.True(mark.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(1, 0.02f, 2), mark.Transform.Position) < 1e-4f);
        Assert.Equal(1f, spray.MarkAlpha);
        f.World.Step(10);
        Assert.Equal(0f, ps.rateOverTime);                           // the spray was short
        blood.SetActive(false);                                     // the catch hides the spray ...
        f.World.Step(15);
        // 26 steps of 0.1 s have passed since the bite: 2 s of hold and about 0.6 s of the 2 s
        // fade. The next 15 steps reach 4.1 s, just past the end of the fade.
        Assert.InRange(spray.MarkAlpha, 0.05f, 0.95f);              // ... the splash is fading on the ground
        f.World.Step(15);
        Assert.False(mark.GameObject.ActiveSelf);
        // The next bite splashes again.
        blood.SetActive(true);
        f.World.Step();
        Assert.True(mark.GameObject.ActiveSelf);
        Assert.Equal(1f, spray.MarkAlpha);
    }
}
