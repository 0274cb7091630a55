/*
 * Tests ChaseTarget by stepping a simulated world and reading back its phase, position and logged
 * callbacks. Hunter builds a chaser that logs A when it catches, B when it spots and C when it
 * loses its prey, so the order of log.Calls tells what happened. Three tests use it for rounds,
 * watching and resting after a catch; the last sets up a charging rhino by hand. Each test
 * configures the component, steps the world once, gives an order such as WalkRound or ChasePlayer,
 * and only then measures.
 */
using System.Numerics;
using Marshfang.Game.Hunt;
using Marshfang.Game.Tests.Hunt;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Wildlife;

/// <summary>Chasers that look out for the crocodile, charge, and keep to their content's speeds.</summary>
[Collection("Game")]
public class ChaserSensesTests
{
    /// <summary>
    /// Compares X and Z alone, so height adds nothing: from (0, 0, 0) to (3, 9, 4) it gives 5.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>
    /// Fills in the clip names and log hooks first and runs set last, so a test can override them,
    /// with everything in place before the world's next step.
    /// </summary>
    private static (ChaseTarget chaser, CallLog log) Hunter(WildFixture f, Vector3 at, Action<ChaseTarget> set)
    {
        var o = f.World.Create("Hunter");
        CreatureFactory.Build("Hunter", o);
        o.Name = "Hunter";
        o.Transform.Position = at;
        var log = o.AddComponent<CallLog>();
        var c = o.AddComponent<ChaseTarget>();
        c.ChaseState = "Walk";
        c.StandState = "Idle";
        c.OnCaught = log.Event("A");
        c.OnSpotted = log.Event("B");
        c.OnLost = log.Event("C");
        set(c);
        return (c, log);
    }

    [Fact]
    public void AHunterWalksItsRoundAndChasesAtTheSpeedsItsContentGivesNotFasterWithItsWalkClip()
    {
        using var f = new WildFixture(new Vector3(25, 0, 25));
        var a = f.World.Create("A"); a.Transform.Position = new Vector3(-20, 0, 0);
        var b = f.World.Create("B"); b.Transform.Position = new Vector3(20, 0, 0);
        var (hunter, _) = Hunter(f, new Vector3(20, 0, 0), c => { c.Speed = 4.2f; c.RoundSpeed = 1.4f; c.Round = new() { a.Transform, b.Transform }; });
        f.World.Step();
        hunter.WalkRound();
        // The first second is left out so that setting off doesn't pull the average down. The five
        // seconds walked at 1.4 m/s come to 7 m of the 40 m between A and B, so no turn falls in
        // the measured stretch.
        f.World.StepSeconds(1f);
        var at = hunter.Transform.Position;
        f.World.StepSeconds(4f);
        Assert.InRange(Flat(at, hunter.Transform.Position) / 4f, 1.3f, 1.41f);

        var prey = f.World.Create("Prey");
        // Too far to be reached while the speed is measured: 3.5 s at 4.2 m/s is 14.7 m at most.
        prey.Transform.Position = hunter.Transform.Position + new Vector3(0, 0, -25);
        hunter.target = prey.Transform;
        hunter.StartChase();
        // A chase opens with a standing warning of NoticeTime, which would spoil the average; the
        // extra half second lets the run get going.
        f.World.StepSeconds(hunter.NoticeTime + 0.5f);
        at = hunter.Transform.Position;
        f.World.StepSeconds(3f);
        // The upper bound leaves only 0.01 m/s over Speed, so movement added by the clip would
        // fail here.
        Assert.InRange(Flat(at, hunter.Transform.Position) / 3f, 4.0f, 4.21f);
    }

    [Fact]
    public void AWatchingHunterSeesOnlyWhatIsInTheClearLooksThenWarnsThenChasesAndGivesUpOnceItHasLostYou()
    {
        using var f = new WildFixture(new Vector3(0, 0, 14));
        var s = f.Player.AddComponent<Stealth>();
        s.gait = Gait.Walking;
        // A wall between the hunter and the crocodile.
        var wall = f.World.Create("Wall");
        wall.Layer = Layers.Obstacle;
        wall.Transform.Position = new Vector3(0, 1, 7);
        // Spans x from -4 to 4 and y from -0.5 to 2.5, across the straight line from the hunter
        // near z = 0 to the crocodile at z = 14.
        wall.AddComponent<BoxCollider>().Size = new Vector3(8, 3, 0.5f);
        var a = f.World.Create("A"); a.Transform.Position = new Vector3(0, 0, 0.5f);
        var b = f.World.Create("B"); b.Transform.Position = new Vector3(0, 0, -0.5f);
        // Round points a metre apart and a pace of 0.2 m/s keep the hunter close to the origin, so
        // the geometry holds until it chases.
        var (hunter, log) = Hunter(f, Vector3.Zero, c => { c.Watch = true; c.Speed = 3f; c.RoundSpeed = 0.2f; c.LoseAfter = 3f; c.Round = new() { a.Transform, b.Transform }; });
        f.World.Step();
        hunter.WalkRound();
        f.World.StepSeconds(4f);
        Assert.Equal(ChaseTarget.Phase.Round, hunter.phase);
        Assert.Equal(0f, hunter.Senses!.Awareness);

        // In the open it notices: first it stops and looks, then it warns (standing, for more than a second), then it runs.
        wall.SetActive(false);
        var phases = new List<(float Time, ChaseTarget.Phase Phase, Vector3 At)>();
        // Gives up after 400 steps of 0.02 s, which is 8 s; the phase check after the loop tells a
        // chase from a timeout.
        for (int i = 0; i < 400 && hunter.phase != ChaseTarget.Phase.Chase; i++)
        {
            f.World.Step();
            phases.Add((i * 0.02f, hunter.phase, hunter.Transform.Position));
        }
        Assert.Equal(ChaseTarget.Phase.Chase, hunter.phase);
        Assert.Contains(phases, p => p.Phase == ChaseTarget.Phase.Look);
        var warning = phases.Where(p => p.Phase == ChaseTarget.Phase.Notice).ToList();
        // At least 50 samples must be in the Notice phase, which also means that warning[0] exists
        // for the next check.
        Assert.True(warning.Count * 0.02f >= 1f, $"warned {warning.Count * 0.02f} s");
        Assert.True(Flat(warning[0].At, warning[^1].At) < 0.01f);
        Assert.Equal(new[] { "B" }, log.Calls);

        // The crocodile slips away out of sight and hearing: it gives up and walks its round again.
        f.Player.Transform.Position = new Vector3(0, 0, 60);
        // LoseAfter is 3 s, so the checks fall on either side of it, at 2 s and 4 s. At 3 m/s the
        // hunter covers 12 m at most in that time and can't close the gap to z = 60.
        f.World.StepSeconds(2f);
        Assert.Equal(ChaseTarget.Phase.Chase, hunter.phase);
        f.World.StepSeconds(2f);
        Assert.Equal(ChaseTarget.Phase.Round, hunter.phase);
        Assert.True(hunter.walkingRound && !hunter.chasing);
        Assert.Equal(new[] { "B", "C" }, log.Calls);
    }

    [Fact]
    public void AfterACatchAWatchingHunterRestsThenWalksItsRoundAndStoppedByItsMissionItNoLongerNotices()
    {
        using var f = new WildFixture(new Vector3(0, 0, 6));
        f.Player.AddComponent<Stealth>().gait = Gait.Walking;
        var a = f.World.Create("A"); a.Transform.Position = new Vector3(0, 0, 0.5f);
        var b = f.World.Create("B"); b.Transform.Position = new Vector3(0, 0, -0.5f);
        var (hunter, log) = Hunter(f, Vector3.Zero, c => { c.Watch = true; c.Speed = 3f; c.RoundSpeed = 0.2f; c.CatchDistance = 2f; c.Round = new() { a.Transform, b.Transform }; });
        f.World.Step();
        hunter.WalkRound();
        // StepUntil returns whether the condition came true within its 500 steps, so a catch that
        // never comes fails here instead of hanging.
        Assert.True(f.World.StepUntil(() => log.Calls.Contains("A"), 500));
        Assert.Equal(ChaseTarget.Phase.Idle, hunter.phase);
        // It rests, then walks its round again (and, the crocodile still there, notices it again).
        f.Player.Transform.Position = new Vector3(0, 0, 80);
        // The crocodile was moved to z = 80 beforehand, so that a fresh sighting doesn't replace
        // the Round phase expected when the rest ends.
        f.World.StepSeconds(ChaseTarget.CatchRest + 0.2f);
        Assert.Equal(ChaseTarget.Phase.Round, hunter.phase);

        // The mission ends: stopped, it stands and takes no more notice, even of a crocodile right in front.
        hunter.StopChase();
        f.Player.Transform.Position = new Vector3(0, 0, 5);
        f.World.StepSeconds(5f);
        Assert.Equal(ChaseTarget.Phase.Idle, hunter.phase);
        Assert.Equal(0f, hunter.Senses!.Awareness);
        // Comparing the whole list also proves that the stop logged no loss and that the
        // crocodile's return brought no second B.
        Assert.Equal(new[] { "B", "A" }, log.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRhinoScrapesAndPausesBeforeItChargesAndASideStepAtTheLastMomentLetsItBy(bool sideStep)
    {
        using var f = new WildFixture(new Vector3(0, 0, 16));
        var o = f.World.Create("Rhino");
        CreatureFactory.Build("Rhino", o);
        var log = o.AddComponent<CallLog>();
        var rhino = o.AddComponent<ChaseTarget>();
        rhino.Charges = true;
        rhino.Speed = 5f;
        rhino.CatchDistance = 1.5f;
        rhino.ChaseState = "run";
        rhino.StandState = "idle1";
        rhino.OnCaught = log.Event("A");
        f.World.Step();
        rhino.ChasePlayer();
        var anim = o.GetComponent<Animator>()!;
        // The warning, then the scrape (its own clip) and the pause: it stands all the while.
        f.World.StepSeconds(rhino.NoticeTime + 0.2f);
        Assert.Equal(ChaseTarget.Phase.Scrape, rhino.phase);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("scrape"));
        // The 0.2 s already spent in the scrape is taken off and 0.1 s added, which lands just
        // inside the pause.
        f.World.StepSeconds(rhino.ScrapeTime - 0.2f + 0.1f);
        Assert.Equal(ChaseTarget.Phase.Pause, rhino.phase);
        Assert.True(Flat(o.Transform.Position, Vector3.Zero) < 0.01f);
        for (int i = 0; i < 100 && rhino.phase != ChaseTarget.Phase.Charge; i++) f.World.Step();
        // In the approach that follows, the rhino has 200 steps, or 4 s, to cover the 12 m from 16
        // m away to 4 m away.
        Assert.Equal(ChaseTarget.Phase.Charge, rhino.phase);
        // It comes straight on; 4 m short, the crocodile steps 3 m aside (or stays).
        for (int i = 0; i < 200 && Flat(o.Transform.Position, f.Player.Transform.Position) > 4f; i++) f.World.Step();
        // Three metres is twice CatchDistance, so a rhino that holds its line passes out of reach,
        // while one that steered after the crocodile could still catch it.
        if (sideStep) f.Player.Transform.Position += new Vector3(3f, 0, 0);
        // Long enough for both cases: the catch when the crocodile stays, or the run past z = 17,
        // a metre beyond where it stood.
        f.World.StepSeconds(2.5f);
        if (sideStep)
        {
            Assert.Empty(log.Calls);
            // It ran on past and stands to recover, then scrapes again.
            Assert.True(o.Transform.Position.Z > 17f, $"at {o.Transform.Position}");
            Assert.Contains(rhino.phase, new[] { ChaseTarget.Phase.Recover, ChaseTarget.Phase.Scrape });
        }
        else Assert.Equal(new[] { "A" }, log.Calls);
    }
}
