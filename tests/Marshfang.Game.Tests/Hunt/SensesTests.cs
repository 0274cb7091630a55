using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Hunt;
using Marshfang.Game.Tests.Wildlife;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Hunt;

/// <summary>Watchers seeing and hearing the crocodile on a flat field (the fixture's player carries a <see cref="Stealth"/>).</summary>
[Collection("Game")]
public class SensesTests
{
    private static Stealth Croc(WildFixture f, Posture posture, Gait gait)
    {
        var s = f.Player.AddComponent<Stealth>();
        s.posture = posture;
        s.gait = gait;
        return s;
    }

    /// <summary>A bare watcher with a grazer's senses at the origin, eyes 1 m up, facing +Z.</summary>
    private static Watcher Eyes(WildFixture f, string name = "Watcher", Vector3? at = null, Vector3? facing = null, Transform? herd = null)
    {
        var o = f.World.Create(name);
        var w = new Watcher(o, SenseProfile.Grazer) { Eye = (at ?? Vector3.Zero) + Vector3.UnitY, Forward = facing ?? Vector3.UnitZ, Herd = herd };
        Senses.Of(f.World.Engine).Add(w);
        return w;
    }

    private static void Watch(WildFixture f, float seconds, params Watcher[] watchers)
    {
        var senses = Senses.Of(f.World.Engine);
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            f.World.Step();
            foreach (var w in watchers) senses.Step(w, 0.02f);
        }
    }

    [Theory]
    // In view, close: walking upright is seen at once; sneaking up in the open is seen too, only later.
    [InlineData(0f, 10f, Posture.Standing, Gait.Walking, 3f, AwarenessStage.Alarmed)]
    [InlineData(0f, 10f, Posture.Sneaking, Gait.Walking, 5f, AwarenessStage.Alarmed)]
    // Far off, a sneak is lost in the distance; a run is not.
    [InlineData(0f, 25f, Posture.Sneaking, Gait.Walking, 10f, AwarenessStage.Calm)]
    [InlineData(0f, 25f, Posture.Standing, Gait.Running, 5f, AwarenessStage.Alarmed)]
    // Keeping still beyond the near third: wary at the most, however long.
    [InlineData(0f, 20f, Posture.Standing, Gait.Still, 20f, AwarenessStage.Wary)]
    // Submerged it is neither seen nor heard; out of range neither.
    [InlineData(0f, 6f, Posture.Submerged, Gait.Walking, 10f, AwarenessStage.Calm)]
    [InlineData(0f, 45f, Posture.Standing, Gait.Running, 10f, AwarenessStage.Calm)]
    // Behind it, in its blind spot: a walk 10 m off is not heard, a run 5 m off is.
    [InlineData(0f, -10f, Posture.Standing, Gait.Walking, 10f, AwarenessStage.Calm)]
    [InlineData(0f, -5f, Posture.Standing, Gait.Running, 5f, AwarenessStage.Alarmed)]
    // Off to one side, at the edge of its wide view.
    [InlineData(-10f, -3f, Posture.Standing, Gait.Walking, 5f, AwarenessStage.Alarmed)]
    public void WhatAWatcherMakesOfTheCrocodile(float x, float z, Posture posture, Gait gait, float seconds, AwarenessStage expected)
    {
        using var f = new WildFixture(new Vector3(x, 0, z));
        Croc(f, posture, gait);
        var w = Eyes(f);
        Watch(f, seconds, w);
        Assert.Equal(expected, w.Stage);
        if (expected != AwarenessStage.Calm)
        {
            // It knows where to look.
            Assert.True(w.HasCue);
            Assert.True(Vector2.Distance(new(w.Cue.X, w.Cue.Z), new(x, z)) < 1.5f, $"looks at {w.Cue}");
        }
    }

    [Theory]
    [InlineData(12.5f, SenseLight.Day, AwarenessStage.Alarmed)]
    [InlineData(19f, SenseLight.Dusk, AwarenessStage.Wary)]
    [InlineData(0f, SenseLight.Night, AwarenessStage.Calm)]
    public void ASneakSeenByTheLightOfTheHour(float hour, SenseLight light, AwarenessStage expected)
    {
        Assert.Equal(light, Senses.LightAt(hour));
        using var f = new WildFixture(new Vector3(0, 0, 10));
        Croc(f, Posture.Sneaking, Gait.Walking);
        Senses.Of(f.World.Engine).Light = light;
        var w = Eyes(f);
        Watch(f, 6f, w);
        Assert.Equal(expected, w.Stage);
    }

    [Fact]
    public void ABurstIsHeardOnceAndAwarenessFallsAgainWhenNothingIsSensed()
    {
        using var f = new WildFixture(new Vector3(0, 0, -8));
        var croc = Croc(f, Posture.Standing, Gait.Still);
        var w = Eyes(f);
        Watch(f, 0.5f, w);
        Assert.Equal(0f, w.Awareness);
        // A splash behind it: heard once (the noise lasts two frames), not every frame.
        croc.MakeNoise(20f);
        Watch(f, 0.1f, w);
        float after = w.Awareness;
        Assert.InRange(after, 0.2f, 0.35f);
        Assert.True(w.HasCue);
        Watch(f, 2f, w);
        Assert.InRange(w.Awareness, after - 0.15f * 2.1f - 0.01f, after - 0.15f * 1.9f + 0.01f);
        Assert.Equal(AwarenessStage.Calm, w.Stage);
    }

    [Fact]
    public void TrunksRocksAndAReedBedBlockTheViewButAClumpOfReedsDoesNot()
    {
        using var f = new WildFixture(new Vector3(0, 0, 12));
        var senses = Senses.Of(f.World.Engine);
        var eye = new Vector3(0, 1f, 0);
        var croc = new Vector3(0, 0.35f, 12);
        Assert.True(senses.Clear(eye, croc));

        var rock = f.World.Create("Rock");
        rock.Layer = Layers.Obstacle;
        rock.Transform.Position = new Vector3(0, 0.3f, 6);
        rock.AddComponent<SphereCollider>().Radius = 0.75f;
        f.World.Step();
        Assert.False(senses.Clear(eye, croc));
        rock.SetActive(false);
        f.World.Step();
        Assert.True(senses.Clear(eye, croc));

        var cover = SightCover.Of(f.World.Engine);
        var min = new Vector2(-30, -30);
        var max = new Vector2(30, 30);
        cover.AddReeds(new[] { Matrix4x4.CreateTranslation(0, 0, 5) }, min, max, 0.6f, 1.6f);
        Assert.True(senses.Clear(eye, croc));
        var bed = Enumerable.Range(0, 5).Select(i => Matrix4x4.CreateTranslation(0, 0, 8 + i * 0.8f)).ToArray();
        cover.AddReeds(bed, min, max, 0.6f, 1.6f);
        Assert.False(senses.Clear(eye, croc));
        // Over the tops the view is open again.
        Assert.True(senses.Clear(new Vector3(0, 3f, 0), new Vector3(0, 2f, 12)));

        // A watcher whose view is blocked gains nothing, however the crocodile moves.
        var w = Eyes(f);
        Croc(f, Posture.Standing, Gait.Walking);
        // Deep in the bed: not even its tail shows.
        f.Player.Transform.Position = new Vector3(0, 0, 11);
        Watch(f, 3f, w);
        Assert.Equal(0f, w.Awareness);
        Assert.False(w.Sees);
    }

    [Fact]
    public void AnAlarmedGrazerCallsItsHerdWithinFifteenMetresAndRunsButNoneBeyondNorOfAnotherHerd()
    {
        using var f = new WildFixture(new Vector3(0, 0, 9));
        Croc(f, Posture.Standing, Gait.Walking);
        var herd = f.World.Create("Herd").Transform;
        var others = f.World.Create("Others").Transform;
        GrazingAnimal Sheep(string name, Vector3 at, Transform parent, float yaw)
        {
            var o = f.World.Create(name, parent);
            CreatureFactory.Build("Sheep", o);
            o.Name = name;
            o.Transform.Position = at;
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
            var g = o.AddComponent<GrazingAnimal>();
            g.FleeDistance = 3f; g.MinGraze = 100f; g.MaxGraze = 100f; g.WanderRadius = 0.5f;
            return g;
        }
        // Only the first sees the crocodile; the rest face away, out of earshot of its walk.
        var lookout = Sheep("Lookout", Vector3.Zero, herd, 0f);
        var near1 = Sheep("Near1", new Vector3(5, 0, -5), herd, 180f);
        var near2 = Sheep("Near2", new Vector3(-5, 0, -5), herd, 180f);
        var far = Sheep("Far", new Vector3(17, 0, -5), herd, 180f);
        var stranger = Sheep("Stranger", new Vector3(0, 0, -6), others, 180f);
        f.World.Step();
        for (int i = 0; i < 300 && lookout.mode != GrazingAnimal.Mode.Flee; i++) f.World.Step();
        Assert.Equal(GrazingAnimal.Mode.Flee, lookout.mode);
        f.World.Step();
        foreach (var g in new[] { near1, near2 })
        {
            Assert.True(g.Senses!.Awareness >= 0.35f, $"{g.Name}: {g.Senses.Awareness}");
            Assert.Equal(AwarenessStage.Wary, g.Senses.Stage);
            Assert.Equal(GrazingAnimal.Mode.Alert, g.mode);
        }
        Assert.Equal(0f, far.Senses!.Awareness);
        Assert.Equal(0f, stranger.Senses!.Awareness);
    }

    [Fact]
    public void RunningStraightAtAHerdScattersItToBothSides()
    {
        using var f = new WildFixture(new Vector3(0, 0, -6));
        Croc(f, Posture.Standing, Gait.Running);
        var herd = f.World.Create("Herd").Transform;
        var left = new List<GrazingAnimal>();
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            var o = f.World.Create(x < 0 ? "Left" : "Right", herd);
            CreatureFactory.Build("Sheep", o);
            o.Transform.Position = new Vector3(x, 0, 6);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            var g = o.AddComponent<GrazingAnimal>();
            g.FleeDistance = 3f; g.MinGraze = 100f; g.MaxGraze = 100f; g.WanderRadius = 0.5f; g.FlightLength = 10f;
            left.Add(g);
        }
        // The crocodile charges up the middle at 5 m/s.
        for (int i = 0; i < 100 && left.Any(g => g.mode != GrazingAnimal.Mode.Flee); i++)
        {
            f.Player.Transform.Position += new Vector3(0, 0, 0.1f);
            f.World.Step();
        }
        Assert.All(left, g => Assert.Equal(GrazingAnimal.Mode.Flee, g.mode));
        // Each runs off to its own side of the charge, and away from it.
        Assert.True(left[0].goal.X < left[0].Transform.Position.X - 5f, $"left runs to {left[0].goal}");
        Assert.True(left[1].goal.X > left[1].Transform.Position.X + 5f, $"right runs to {left[1].goal}");
        Assert.All(left, g => Assert.True(g.goal.Z > g.Transform.Position.Z));
    }
}
