using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Hunt;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;

namespace Marshfang.Game.Tests.Wildlife;

[Collection("Game")]
public class GrazingAnimalTests
{
    /// <summary>
    /// Position and settings are both in place before a caller takes its first step, so the animal
    /// starts from the given spot with the test's values. The BiteZone child sits at local zero,
    /// which makes its world position equal to the animal's.
    /// </summary>
    private static GrazingAnimal Sheep(WildFixture f, Vector3 at, Action<GrazingAnimal>? set = null)
    {
        var o = f.World.Create("Sheep");
        CreatureFactory.Build("Sheep", o);
        o.Transform.Position = at;
        var zone = f.World.Create("BiteZone", o.Transform);
        zone.Transform.LocalPosition = Vector3.Zero;
        var g = o.AddComponent<GrazingAnimal>();
        set?.Invoke(g);
        return g;
    }

    /// <summary>
    /// Distance over the ground: height is left out, so uneven terrain does not count as walking.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void GrazesAndWandersSlowlyWithinItsCircleWithItsWalkAndIdleClipsAndItsZoneGoesAlong()
    {
        using var f = new WildFixture(new Vector3(25, 0, 25));
        var sheep = Sheep(f, new Vector3(2, 0, 3), g => { g.WanderRadius = 2f; g.WalkSpeed = 0.5f; g.MinGraze = 1f; g.MaxGraze = 3f; });
        var anim = sheep.GetComponent<Animator>()!;
        var zone = sheep.Transform.Find("BiteZone")!;
        var home = new Vector3(2, 0, 3);
        var states = new HashSet<string>();
        var at = sheep.Transform.Position;
        float walked = 0f;
        // 3000 frames of 0.02 s make one minute. At 0.5 m/s a frame may cover 0.01 m, and the
        // minute 30 m at the most.
        for (int i = 0; i < 60 * 50; i++)
        {
            f.World.Step();
            var p = sheep.Transform.Position;
            // Slow: never faster than its walking pace; never out of its circle.
            Assert.True(Flat(p, at) <= 0.5f / 50f + 1e-4f, $"step of {Flat(p, at)} m");
            Assert.True(Flat(p, home) <= 2f + 0.11f, $"{Flat(p, home)} m from home");
            Assert.Equal(p, zone.Position);
            walked += Flat(p, at);
            at = p;
            var info = anim.GetCurrentAnimatorStateInfo(0);
            // "run" is looked for too, so that a flight would add a third name and break the
            // comparison after the loop.
            foreach (var s in new[] { "walk", "idle1", "run" }) if (info.IsName(s)) states.Add(s);
        }
        Assert.False(anim.ApplyRootMotion);
        Assert.True(walked > 5f, $"walked {walked} m in a minute");
        Assert.Equal(new[] { "idle1", "walk" }, states.Order());
    }

    [Fact]
    public void WithNoWanderRadiusItLiesWhereItIsFacingOneWayThroughItsBouts()
    {
        // A fox lying at its den's mouth: its bouts end and start again, but it neither steps nor turns, so a stalk
        // finds it just where it lay down.
        using var f = new WildFixture(new Vector3(25, 0, 25));
        var fox = Sheep(f, new Vector3(2, 0, 3), g => { g.WanderRadius = 0f; g.MinGraze = 0.5f; g.MaxGraze = 1.5f; });
        f.World.Step();
        var at = fox.Transform.Position;
        var facing = fox.Transform.Rotation;
        for (int i = 0; i < 60 * 50; i++)
        {
            f.World.Step();
            Assert.Equal(at, fox.Transform.Position);
            Assert.Equal(facing, fox.Transform.Rotation);
        }
    }

    [Fact]
    public void SeenItLooksUpAndCallsThenRunsFarFromTheCrocodileAndWalksHomeOnceItHasCalmed()
    {
        // The crocodile walks upright in plain view 9 m in front of the sheep.
        using var f = new WildFixture(new Vector3(0, 0, 9));
        var stealth = f.Player.AddComponent<Stealth>();
        stealth.gait = Gait.Walking;
        var sheep = Sheep(f, Vector3.Zero, g =>
        {
            g.WanderRadius = 1f; g.MinGraze = 100f; g.MaxGraze = 100f;
            g.FleeDistance = 4f; g.FlightLength = 10f; g.FleeSpeed = 4f; g.FleeRest = 1f; g.MinCalm = 3f; g.MaxCalm = 3f;
        });
        var anim = sheep.GetComponent<Animator>()!;
        var voice = sheep.GetComponent<AnimalVoice>()!;
        f.World.Step();
        Assert.Equal(GrazingAnimal.Mode.Graze, sheep.mode);
        // First wary: head up (the look-out clip), a call, and still on its spot.
        for (int i = 0; i < 200 && sheep.mode == GrazingAnimal.Mode.Graze; i++) f.World.Step();
        Assert.Equal(GrazingAnimal.Mode.Alert, sheep.mode);
        Assert.Equal(AwarenessStage.Wary, sheep.Senses!.Stage);
        f.World.StepSeconds(0.3f);
        Assert.Equal(GrazingAnimal.Mode.Alert, sheep.mode);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("alert"));
        Assert.True(voice.calls >= 1);
        Assert.True(Flat(sheep.Transform.Position, Vector3.Zero) < 0.05f);
        // Then alarmed: it runs its flight length straight away from the crocodile.
        for (int i = 0; i < 200 && sheep.mode != GrazingAnimal.Mode.Flee; i++) f.World.Step();
        Assert.Equal(GrazingAnimal.Mode.Flee, sheep.mode);
        f.Player.Transform.Position = new Vector3(0, 0, 60);
        f.World.StepSeconds(3f);
        Assert.InRange(sheep.Transform.Position.Z, -10.1f, -9.5f);
        Assert.InRange(MathF.Abs(sheep.Transform.Position.X), 0f, 0.05f);
        // Out of sight and hearing it stays on the look-out for its calming time, wary, then walks home and grazes.
        Assert.Equal(GrazingAnimal.Mode.Alert, sheep.mode);
        Assert.NotEqual(AwarenessStage.Calm, sheep.Senses.Stage);
        f.World.StepSeconds(2.5f);
        Assert.Equal(GrazingAnimal.Mode.Return, sheep.mode);
        f.World.StepSeconds(12f);
        Assert.Equal(GrazingAnimal.Mode.Graze, sheep.mode);
        Assert.True(Flat(sheep.Transform.Position, Vector3.Zero) < 0.2f);
        Assert.Equal(AwarenessStage.Calm, sheep.Senses.Stage);
    }

    [Theory]
    [InlineData(0f, true)] // a grazer's own reach of sight
    [InlineData(20f, true)]
    [InlineData(6f, false)] // a dozy penned sheep: the crocodile stands past what it sees
    public void ItsSightRangeLimitsHowFarItNoticesACrocodileInPlainView(float sightRange, bool notices)
    {
        // The crocodile walks upright in plain view 9 m in front of the sheep, past the reach of its steps' sound.
        using var f = new WildFixture(new Vector3(0, 0, 9));
        var stealth = f.Player.AddComponent<Stealth>();
        stealth.gait = Gait.Walking;
        var sheep = Sheep(f, Vector3.Zero, g =>
        {
            g.WanderRadius = 0f; g.MinGraze = 100f; g.MaxGraze = 100f; g.FleeDistance = 4f; g.SightRange = sightRange;
        });
        f.World.StepSeconds(8f);
        Assert.Equal(notices, sheep.Senses!.Stage != AwarenessStage.Calm);
        Assert.Equal(notices, sheep.mode != GrazingAnimal.Mode.Graze);
    }

    [Theory]
    [InlineData("walk")] // a herd crossing
    [InlineData("run")]  // a bolt
    public void WithADestinationItGoesThereWhenItStartsWithItsTravelClipThenGrazesAboutThatPoint(string clip)
    {
        using var f = new WildFixture(new Vector3(25, 0, 25));
        var bank = f.World.Create("FarBank");
        bank.Transform.Position = new Vector3(-10, 0, 0);
        // The player is about 29 m off, inside the 50 m FleeDistance, so an animal that was not
        // travelling would take fright.
        var cow = Sheep(f, new Vector3(10, 0, 0), g => { g.Destination = bank.Transform; g.TravelSpeed = 2f; g.TravelState = clip; g.WanderRadius = 1.5f; g.FleeDistance = 50f; });
        f.World.StepSeconds(5f);
        // On its way it neither wanders nor takes fright, and it faces where it goes.
        Assert.Equal(GrazingAnimal.Mode.Travel, cow.mode);
        // 5 s at 2 m/s bring it from x = 10 to about 0, halfway; the 6 s that follow cover the
        // other 10 m.
        Assert.InRange(cow.Transform.Position.X, -0.2f, 0.2f);
        Assert.InRange(Vector3.Dot(cow.Transform.Forward, -Vector3.UnitX), 0.99f, 1.01f);
        Assert.True(cow.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(clip));
        f.World.StepSeconds(6f);
        Assert.NotEqual(GrazingAnimal.Mode.Travel, cow.mode);
        Assert.InRange(cow.home.X, -10.11f, -9.89f);
        f.World.StepSeconds(30f);
        // Once arrived it can take fright again, so the limit allows 3 m of flight beyond the 1.5
        // m wander radius.
        Assert.True(Flat(cow.Transform.Position, bank.Transform.Position) <= 1.5f + 3f + 0.2f);
    }

    [Theory]
    [InlineData(0f)]    // dead ahead
    [InlineData(0.6f)]  // a little to one side
    public void ItWalksRoundACrocodileInItsWayAndStillGetsThere(float side)
    {
        using var f = new WildFixture(new Vector3(0, 0, side));
        var bank = f.World.Create("FarBank");
        bank.Transform.Position = new Vector3(-10, 0, 0);
        var cow = Sheep(f, new Vector3(10, 0, 0), g => { g.Destination = bank.Transform; g.TravelSpeed = 1.5f; g.Clearance = 2f; });
        f.World.Step();
        float nearest = float.MaxValue;
        // The 20 m straight way takes 13.3 s at 1.5 m/s; 20 s leave time for the detour.
        for (int i = 0; i < 20 * 50 && cow.mode == GrazingAnimal.Mode.Travel; i++)
        {
            f.World.Step();
            nearest = MathF.Min(nearest, Flat(cow.Transform.Position, f.Player.Transform.Position));
        }
        Assert.NotEqual(GrazingAnimal.Mode.Travel, cow.mode);
        Assert.True(Flat(cow.Transform.Position, bank.Transform.Position) < 0.2f);
        Assert.True(nearest > 1.6f, $"came within {nearest} m");
    }

    [Fact]
    public void PutToFlightOnItsCrossingItCalmsWithTheCrocodileLyingStillInSightAndGoesOnToTheFarBank()
    {
        // The crocodile walks upright at the far end of the ford: the cow on its way there takes fright.
        using var f = new WildFixture(new Vector3(-4, 0, 0));
        var stealth = f.Player.AddComponent<Stealth>();
        stealth.gait = Gait.Walking;
        var bank = f.World.Create("FarBank");
        bank.Transform.Position = new Vector3(-10, 0, 0);
        var cow = Sheep(f, new Vector3(10, 0, 0), g =>
        {
            g.Destination = bank.Transform; g.TravelSpeed = 1.5f; g.FleeDistance = 4f;
            g.FlightLength = 6f; g.FleeSpeed = 4f; g.FleeRest = 1f; g.MinCalm = 3f; g.MaxCalm = 3f;
        });
        for (int i = 0; i < 200 && cow.mode != GrazingAnimal.Mode.Flee; i++) f.World.Step();
        Assert.Equal(GrazingAnimal.Mode.Flee, cow.mode);
        // Now it lies still off to the side, far enough not to make the cow warier, but in its sight all the while.
        f.Player.Transform.Position = new Vector3(0, 0, 26);
        stealth.gait = Gait.Still;
        bool sawIt = false;
        for (int i = 0; i < 50 * 40 && Flat(cow.Transform.Position, bank.Transform.Position) > 0.2f; i++)
        {
            f.World.Step();
            sawIt |= cow.Senses!.Sees;
        }
        Assert.True(sawIt);
        Assert.True(Flat(cow.Transform.Position, bank.Transform.Position) <= 0.2f, $"at {cow.Transform.Position}, {cow.mode}");
    }

    [Fact]
    public void MadeWaryByACrocodileKeepingStillInSightItGoesBackToGrazingAfterItsCalmingTime()
    {
        // A sheep already wary, and a crocodile keeping still in its sight too far off to alarm it.
        using var f = new WildFixture(new Vector3(0, 0, 20));
        var stealth = f.Player.AddComponent<Stealth>();
        stealth.gait = Gait.Still;
        var sheep = Sheep(f, Vector3.Zero, g => { g.WanderRadius = 0f; g.MinGraze = 100f; g.MaxGraze = 100f; g.FleeDistance = 4f; g.MinCalm = 5f; g.MaxCalm = 5f; });
        f.World.Step();
        sheep.Senses!.Awareness = 0.4f;
        f.World.Step();
        Assert.Equal(GrazingAnimal.Mode.Alert, sheep.mode);
        int steps = 0;
        bool sees = false;
        for (; steps < 50 * 20 && sheep.mode == GrazingAnimal.Mode.Alert; steps++)
        {
            sees = sheep.Senses!.Sees;
            f.World.Step();
        }
        Assert.Equal(GrazingAnimal.Mode.Graze, sheep.mode);
        Assert.True(sees);
        Assert.InRange(steps / 50f, 5f, 8f);
    }

    [Fact]
    public void WhereItsWayRoundTheCrocodileRunsIntoDeepWaterItGoesRoundTheOtherSide()
    {
        // The swamp's ford: a shallow strip with deep water north of it. The crocodile lies just south of the cow's
        // way, so the near way round is north, into water deeper than the cow wades.
        using var f = new WildFixture(new Vector3(0, -0.4f, 2f));
        f.World.Create("Ground").AddComponent<SwampTerrain>();
        var bank = f.World.Create("FarBank");
        bank.Transform.Position = new Vector3(-8, 0, 2.5f);
        var cow = Sheep(f, new Vector3(8, -0.5f, 2.5f), g => { g.Destination = bank.Transform; g.TravelSpeed = 1.5f; g.Clearance = 2.2f; g.MaxWaterDepth = 1f; });
        f.World.Step();
        float nearest = float.MaxValue, south = float.MaxValue;
        for (int i = 0; i < 30 * 50 && cow.mode == GrazingAnimal.Mode.Travel; i++)
        {
            f.World.Step();
            nearest = MathF.Min(nearest, Flat(cow.Transform.Position, f.Player.Transform.Position));
            south = MathF.Min(south, cow.Transform.Position.Z);
        }
        Assert.True(Flat(cow.Transform.Position, bank.Transform.Position) < 0.2f, $"stopped at {cow.Transform.Position}");
        Assert.True(nearest > 1.6f, $"came within {nearest} m");
        Assert.True(south < 0.5f, $"went no further south than {south}");
    }

    [Fact]
    public void AFoxHearsAWalkThatAGrazerMissesAndItsBoltToItsDenIsAFlightItComesBackFrom()
    {
        // The crocodile walks upright behind both animals, out of their view: 6 m behind the fox, inside its
        // hearing; 14 m and more behind the grazer, which faces away, outside its.
        using var f = new WildFixture(new Vector3(0, 0, -12));
        var stealth = f.Player.AddComponent<Stealth>();
        stealth.gait = Gait.Walking;
        var den = f.World.Create("Den");
        den.Transform.Position = new Vector3(0, 0, 12);
        var sheep = Sheep(f, new Vector3(0, 0, -20), g => { g.MinGraze = g.MaxGraze = 100f; g.WanderRadius = 0f; g.FleeDistance = 4f; });
        sheep.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
        var fox = Sheep(f, Vector3.Zero, g =>
        {
            g.Keenest = GrazingAnimal.Sense.Hearing; g.Destination = den.Transform; g.Refuge = true; g.TravelSpeed = 2f;
            g.MinGraze = g.MaxGraze = 100f; g.WanderRadius = 0.5f; g.FleeDistance = 4f; g.FlightLength = 8f; g.FleeSpeed = 5f;
            g.FleeRest = 1f; g.MinCalm = g.MaxCalm = 3f;
        });
        f.World.Step();
        Assert.Equal(SenseProfile.Listener, fox.Senses!.Profile);
        // On its bolt it hears the crocodile following and grows alarmed, but keeps running for its den.
        float aware = 0f;
        for (int i = 0; i < 7 * 50; i++)
        {
            f.World.Step();
            f.Player.Transform.Position = fox.Transform.Position - new Vector3(0, 0, 6f);
            aware = MathF.Max(aware, fox.Senses.Awareness);
            if (fox.mode != GrazingAnimal.Mode.Travel) break;
        }
        Assert.True(aware >= Watcher.AlarmAt, $"the fox reached {aware}");
        Assert.Equal(AwarenessStage.Calm, sheep.Senses!.Stage);
        Assert.True(Flat(fox.Transform.Position, den.Transform.Position) < 0.2f);
        // At the den it flees the crocodile, and once calm it walks back to the den, not to where it set off from.
        for (int i = 0; i < 50 && fox.mode != GrazingAnimal.Mode.Flee; i++) f.World.Step();
        Assert.Equal(GrazingAnimal.Mode.Flee, fox.mode);
        f.Player.Transform.Position = new Vector3(0, 0, -28);
        stealth.gait = Gait.Still;
        f.World.StepSeconds(20f);
        Assert.Equal(GrazingAnimal.Mode.Graze, fox.mode);
        Assert.True(Flat(fox.Transform.Position, den.Transform.Position) < 0.7f, $"{Flat(fox.Transform.Position, den.Transform.Position)} m from its den");
        Assert.True(Flat(fox.home, den.Transform.Position) < 0.2f);
    }
}
