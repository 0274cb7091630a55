/*
 * Puts animals on a navigation mesh in a headless world and checks how they flee, wander, wait for
 * set-up, animate and get caught. Each test builds its own WildFixture, places animals with its
 * Animal helper, steps the world and then reads the animal's fields, its agent or the engine log.
 * The fixture clears the static instances of several kinds in its constructor, so it has to exist
 * before the first animal. Kinds reached through Instance get their player from Init, and
 * behaviour lines only reach the log once their category is enabled.
 */
using System.Numerics;
using Marshfang.Game.Hunt;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Wildlife;

/// <summary>
/// xUnit runs the classes of one collection one after another. The registered instances are static,
/// so a class running alongside would overwrite them.
/// </summary>
[Collection("Game")]
public class RoamingAnimalTests
{
    [Theory]
    [InlineData(10f, 10f, false)]          // exactly at the alarm distance: keeps wandering
    [InlineData(9.999f, 10f, true)]        // strictly nearer: flees
    [InlineData(0f, 0f, false)]            // alarm distance 0 (the default): never flees, even on top of it
    public void FleesOnlyWhenThePlayerIsStrictlyNearerThanTheAlarmDistance(float d, float alarm, bool flees)
    {
        // The sheep stands at the origin, so the player's x is the distance. One step is enough,
        // and more would let the sheep move away from d.
        using var f = new WildFixture(new Vector3(d, 0, 0));
        var sheep = f.Animal<SheepAI>(Vector3.Zero, alarm);
        f.World.Step();
        Assert.Equal(d, sheep.distance, 4);
        Assert.Equal(flees, sheep.runFromPlayer);
        // The test sets neither speed, so 3 and 1 are the sheep's own flee and normal speeds.
        Assert.Equal(flees ? 3f : 1f, sheep.agent!.Speed);
    }

    [Fact]
    public void AFleeingAnimalHeadsForThePointMirroredThroughItselfThenWalksOnToTheLastOneBeforeWandering()
    {
        using var f = new WildFixture(new Vector3(3, 0, 1));
        var sheep = f.Animal<SheepAI>(new Vector3(1, 0, 2), alarm: 6f);
        f.World.Step();
        Assert.True(sheep.runFromPlayer);
        var q = f.Player.Transform.Position;
        // Twice the animal's place minus the player's: 2 * (1, 0, 2) - (3, 0, 1) = (-1, 0, 3), as
        // far beyond the sheep as the player is on this side.
        Assert.Equal(new Vector3(1, 0, 2) * 2 - q, sheep.agent!.Destination);

        // The goal runs ahead of the animal every frame.
        var goals = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            // Read before the step, because the goal is worked out from where the animal stood
            // before the agent moved it in that frame.
            var at = sheep.Transform.Position;
            f.World.Step();
            if (!sheep.runFromPlayer) break;
            Assert.Equal(at * 2 - q, sheep.agent.Destination, new Vec3Near(1e-4f));
            goals.Add(sheep.agent.Destination);
        }
        // A sheep that never moved would pass the check above with one and the same goal, so
        // several different goals are required.
        Assert.True(goals.Distinct().Count() > 3);

        // Out of reach: normal speed, and the last flee point stays the goal until it is reached.
        Assert.True(f.World.StepUntil(() => !sheep.runFromPlayer, 600));
        // StepUntil stops in the first frame without flight, so this is still the goal set by the
        // last fleeing frame.
        var lastGoal = sheep.agent.Destination;
        Assert.Equal(1f, sheep.agent.Speed);
        // A changed destination means a new wander point was picked. 1500 frames of 0.02 s give it
        // 30 seconds to walk there at normal speed.
        Assert.True(f.World.StepUntil(() => sheep.agent.Destination != lastGoal, 1500));
        // The new goal may only come once the old one is reached, that is within the stopping
        // distance; the 0.2 m is slack.
        Assert.True(Vector3.Distance(Flat(sheep.Transform.Position), Flat(lastGoal)) <= sheep.agent.StoppingDistance + 0.2f);
        Assert.True(Vector3.Distance(sheep.agent.Destination, sheep.Transform.Position) <= sheep.walkRadius + 0.01f);
    }

    [Fact]
    public void TheWanderPointIsOnWalkableGroundWithinTheRadiusOrTheOriginWhenNoneIsNear()
    {
        using var f = new WildFixture(new Vector3(25, 0, 25));
        var near = f.Animal<SheepAI>(new Vector3(10, 0, -8), walkRadius: 4f);
        // The field ends at 30 on both axes, so its nearest corner is about 99 m away from this
        // animal and a search of a few metres finds nothing.
        var far = f.Animal<SheepAI>(new Vector3(100, 0, 100), walkRadius: 4f);
        f.World.Step();
        for (int i = 0; i < 50; i++)
        {
            // The point is random, so it is drawn fifty times. The bound is twice walkRadius, here
            // 8 m.
            var w = near.RandomNavMeshLocation();
            Assert.True(Vector3.Distance(w, near.Transform.Position) <= 2 * near.walkRadius, $"{w}");
            Assert.True(NavMesh.IsOnNavMesh(w, 1));
            Assert.Equal(Vector3.Zero, far.RandomNavMeshLocation());
        }
    }

    [Fact]
    public void AnAnimalWhoseSampleFailsWalksToTheOrigin()
    {
        // Land round the origin, shallow water (another area, outside the sample's mask) everywhere else.
        using var f = new WildFixture(new Vector3(25, 0, 25), mesh: false);
        // The same grid as FlatMesh: 61 points 1 m apart from -30, so index 30 lies at world 0.
        // The fixture's own mesh is left out, since its dry ground would give the sheep something
        // to find.
        var hf = new HeightField(61, 61, 1f, new Vector3(-30, 0, -30));
        // Indices 27 to 33 on both axes rise to 0.2, above the water level of 0: a patch of land
        // from -3 to 3. The other points lie at -0.3, under water.
        for (int j = 0; j < 61; j++)
            for (int i = 0; i < 61; i++)
                hf[i, j] = Math.Abs(i - 30) <= 3 && Math.Abs(j - 30) <= 3 ? 0.2f : -0.3f;
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(new NavMeshBuildSettings { WaterLevel = 0f },
            new List<NavMeshBuildSource> { NavMeshBuildSource.Terrain(hf) }));
        // The land begins 12 m away along x, far outside a walk radius of 3.
        var sheep = f.Animal<SheepAI>(new Vector3(-15, -0.3f, 10), walkRadius: 3f);
        f.World.Step();
        Assert.Equal(Vector3.Zero, sheep.agent!.Destination);
        // The origin is about 18 m away, so 25 seconds at the sheep's normal speed of 1 are enough
        // to arrive.
        f.World.StepSeconds(25f);
        Assert.True(Flat(sheep.Transform.Position).Length() < 1.5f, $"{sheep.Transform.Position}");
    }

    [Fact]
    public void AnElephantWithoutSpeedsSetStaysWhereItIsEvenWhenAlarmed()
    {
        using var f = new WildFixture(new Vector3(4, 0, 3));
        // The player at (4, 0, 3) is 5 m away, inside the alarm distance of 8.
        var elephant = f.Animal<ElephantAI>(new Vector3(0, 0, 0), alarm: 8f, walkRadius: 6f);
        ElephantAI.Instance!.Init();
        f.World.StepSeconds(3f);
        Assert.True(elephant.runFromPlayer);
        Assert.Equal(0f, elephant.agent!.Speed);
        Assert.True(Flat(elephant.Transform.Position).Length() < 1e-3f, $"{elephant.Transform.Position}");
        // It turns to face the player although it cannot walk. Facing +Z unturned, the product
        // would be 0.6; above 0.999 it is within about 2.6 degrees.
        Assert.True(Vector3.Dot(elephant.Transform.Forward, Vector3.Normalize(new Vector3(4, 0, 3))) > 0.999f);
    }

    [Fact]
    public void ASecondSingletonDoesNotReplaceALiveFirstAndInitSetsUpOnlyTheRegisteredOne()
    {
        using var f = new WildFixture(new Vector3(20, 0, 20));
        f.World.Engine.Log.EnableCategory(RoamingAnimal.LogCategory);
        var first = f.Animal<StagAI>(new Vector3(0, 0, 0), name: "Stag1");
        var second = f.Animal<StagAI>(new Vector3(5, 0, 0), name: "Stag2");
        Assert.Same(first, StagAI.Instance);
        StagAI.Instance!.Init();
        Assert.Equal(f.Player.Transform, first.player);
        Assert.Null(second.player);
        // The set-up line ends in the object's name, so this count shows that Init ran once and on
        // Stag1.
        Assert.Equal(1, f.Count("ANimatorStag1"));

        GameObject.DestroyImmediate(first.GameObject);
        Assert.Same(first, StagAI.Instance); // the registration is never cleared
        // A destroyed animal still held by the registration does not block a newcomer. Stag3 takes
        // the place as it is added; Stag2, alive all along, does not move up.
        var third = f.Animal<StagAI>(new Vector3(-5, 0, 0), name: "Stag3");
        Assert.Same(third, StagAI.Instance);
    }

    /// <summary>
    /// Factories instead of types, because Animal is generic and each animal must be made in the
    /// fixture of the test that uses it.
    /// </summary>
    public static TheoryData<Func<WildFixture, RoamingAnimal>> EventSetUpKinds => new()
    {
        f => f.Animal<FOXAI>(new Vector3(1, 0, 1)),
        f => f.Animal<StagAI>(new Vector3(1, 0, 1)),
        f => f.Animal<StagAI2>(new Vector3(1, 0, 1)),
    };

    [Theory]
    [MemberData(nameof(EventSetUpKinds))]
    public void AnimalsWaitingForTheirLevelEventStayStillAndSilent(Func<WildFixture, RoamingAnimal> make)
    {
        // The player is 2 m away, well inside the default alarm distance of 10, so only the
        // missing Init keeps these animals from reacting.
        using var f = new WildFixture(new Vector3(3, 0, 1));
        f.World.Engine.Log.EnableCategory(RoamingAnimal.LogCategory);
        var animal = make(f);
        // Counted after the animal is made, so lines written while building it do not matter.
        int before = f.World.Engine.Log.Entries.Count;
        f.World.StepSeconds(2f);
        Assert.Null(animal.player);
        Assert.False(animal.runFromPlayer);
        Assert.Equal(new Vector3(1, 0, 1), animal.Transform.Position, new Vec3Near(0.01f));
        Assert.Equal(before, f.World.Engine.Log.Entries.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBehaviourLinesAreWrittenEveryFrameOnlyWithTheirCategoryOn(bool on)
    {
        using var f = new WildFixture(new Vector3(2, 0, 0));
        if (on) f.World.Engine.Log.EnableCategory(RoamingAnimal.LogCategory);
        // Ten frames at speed 2.5 cover at most 0.5 m, so the rhino stays within 5 m of the player
        // and flees in each of them.
        var rhino = f.Animal<RhinoScript>(Vector3.Zero, alarm: 5f);
        rhino.agentRunSpeed = 2.5f;
        RhinoScript.Instance!.Init();
        f.World.Step(10);
        Assert.Equal(on ? 10 : 0, f.Count("Agent current speed is: 2.5"));
        Assert.Equal(on ? 10 : 0, f.Count("Run From Player bool: True"));
        Assert.Equal(on ? 10 : 0, f.Count("Attack Activated"));
        // Assert.All passes on an empty list, so with the category off this checks nothing and the
        // counts above carry that case.
        Assert.All(f.World.Engine.Log.Entries.Where(e => e.Text.StartsWith("Run From")), e => Assert.Equal("Wildlife", e.Category));
        Assert.Equal(on ? 1 : 0, f.Count("ANimatorAnimal")); // the set-up line is one of them
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CatchingAMouseNeedsTheMouthOfThePlayer(bool mouth)
    {
        using var f = new WildFixture(new Vector3(2, 0, 0), mouth);
        f.World.Engine.Log.EnableCategory(RoamingAnimal.LogCategory);
        var mouse = f.Animal<MouseAI>(Vector3.Zero, alarm: 5f);
        // Added only so that the test can see the catch switch a collider off.
        var capsule = mouse.GameObject.AddComponent<CapsuleCollider>();
        var parent = mouse.Transform.Parent;
        f.World.Step();
        Assert.True(mouse.runFromPlayer);
        mouse.CatchMouse();
        f.World.Step();

        // Agent, body and collider are given up with or without a mouth. Only the caught flag, its
        // log line and the new parent depend on finding "Mouth".
        Assert.False(mouse.agent!.Enabled);
        Assert.Null(mouse.GetComponent<Rigidbody>());
        Assert.False(capsule.Enabled);
        Assert.Equal(mouth, mouse.caught);
        Assert.Equal(mouth ? 1 : 0, f.Count("caught: True"));
        if (!mouth)
        {
            Assert.Same(parent, mouse.Transform.Parent);
            return;
        }
        var m = f.Player.Transform.Find("Mouth")!;
        Assert.Same(m, mouse.Transform.Parent);
        Assert.Equal(m.Position, mouse.Transform.Position, new Vec3Near(1e-4f));

        // Caught: no more reactions, the mouse rides in the mouth, both lines keep coming with the value at the catch.
        float distance = mouse.distance;
        // 25 m from the origin and far outside the alarm distance: a mouse still reacting would
        // update distance and stop fleeing.
        f.Player.Transform.Position = new Vector3(-20, 0, 15);
        int speedLines = f.Count("Agent current speed is: 3"), runLines = f.Count("Run From Player bool: True");
        f.World.Step(5);
        Assert.Equal(distance, mouse.distance);
        Assert.True(mouse.runFromPlayer);
        Assert.Equal(m.Position, mouse.Transform.Position, new Vec3Near(1e-4f));
        Assert.Equal(speedLines + 5, f.Count("Agent current speed is: 3"));
        Assert.Equal(runLines + 5, f.Count("Run From Player bool: True"));
    }

    [Fact]
    public void TheFleeClipRunsOnWhileTheAnimalFlees()
    {
        using var f = new WildFixture(new Vector3(2, 0, 0));
        // With an alarm distance of 30 the flight cannot end here: 40 frames at speed 3 cover at
        // most 2.4 m.
        var sheep = f.Animal<SheepAI>(Vector3.Zero, alarm: 30f);
        var times = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            f.World.Step();
            Assert.True(sheep.runFromPlayer);
            var state = sheep.anim!.GetCurrentAnimatorStateInfo(0);
            if (state.IsName("run")) times.Add(state.NormalizedTime);
        }
        // Restarted every frame, the clip would stand a quarter in; running, it passes through the rest of its cycle.
        Assert.True(times.Count > 30, string.Join(" ", times));
        Assert.True(times.Max() - times.Min() > 0.6f, string.Join(" ", times));
        // The flight starts the clip a quarter in, so the first sample taken in "run" reads 0.25.
        Assert.Equal(0.25f, times[0], 4);
    }

    [Theory]
    // Inside its alarm distance: upright it frightens it at once; creeping behind it, it is not noticed.
    [InlineData(Posture.Standing, Gait.Still, -4f, 0.05f, true)]
    [InlineData(Posture.Sneaking, Gait.Walking, -4f, 3f, false)]
    [InlineData(Posture.Submerged, Gait.Walking, -4f, 3f, false)]
    // Far beyond it, running in plain view: it sees the crocodile coming and runs.
    [InlineData(Posture.Standing, Gait.Running, 20f, 3f, true)]
    public void ItRunsWhenItSeesOrHearsTheCrocodileAndNotFromOneSneakingUpUnnoticed(Posture posture, Gait gait, float z, float seconds, bool flees)
    {
        using var f = new WildFixture(new Vector3(0, 0, z));
        var stealth = f.Player.AddComponent<Stealth>();
        stealth.posture = posture;
        stealth.gait = gait;
        // A tiny walk radius and a normal speed of 0 pin the sheep to the origin, so the distance
        // stays that of z until it flees.
        var sheep = f.Animal<SheepAI>(Vector3.Zero, alarm: 6f, walkRadius: 0.01f);
        sheep.agentNormalSpeed = 0f;
        bool ran = false;
        // 50 frames make a second. The cast cuts 0.05 s, or 2.5 frames, down to 2, and 3 s give
        // 150. The loop ends at the first frame of flight.
        for (int i = 0; i < (int)(seconds * 50) && !ran; i++)
        {
            // It keeps facing away from -Z, where a crocodile sneaks up behind it.
            sheep.Transform.Rotation = Quaternion.Identity;
            f.World.Step();
            ran = sheep.runFromPlayer;
        }
        Assert.Equal(flees, ran);
    }


    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}

/// <summary>Vector equality within a tolerance per component.</summary>
public sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The bound is inclusive and applies per axis. A NaN component compares false, so a broken
    /// position fails the test.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance must share a hash code although their bits differ, and a
    /// constant is the simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
