/*
 * Plays out the crocodile's moves in a small simulated world: lunge, struggle with big prey,
 * sneaking, running, diving, dodging, and the stamina, hunger and health behind them. Each
 * scenario makes its own CreatureFixture, feeds it button presses and stick values, steps the
 * world for a span of time, then reads position and component state. Input has an effect only once
 * the world steps, so a press is followed by a step or a run of time. Tests that take Rates repeat
 * a move at several frame rates and expect the same distance within a tolerance.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Game.Tests.Creature;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class MovesTests
{
    /// <summary>
    /// Height is dropped, so a body that bobs or settles on the ground doesn't add to the distance
    /// travelled.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static void Press(CreatureFixture f, string button) => f.Input.Presses.Add(button);

    /// <summary>Frame times for the frame-rate cases: 60 a second, 8 a second, and uneven (short and long frames mixed).</summary>
    public static TheoryData<float[]> Rates => new() { new[] { 1f / 60f }, new[] { 0.125f }, new[] { 0.01f, 0.09f, 0.03f, 0.11f, 0.016f } };

    /// <summary>Runs at least <paramref name="seconds"/> through the frame times in turn.</summary>
    private static void Run(CreatureFixture f, float seconds, float[] rates)
    {
        // The time is summed frame by frame and may overshoot by part of a frame: 0.3 s at 0.125 s
        // a frame takes three frames, 0.375 s. The small tolerance keeps rounding in the sum from
        // adding a whole extra frame. FrameTime keeps its last value afterwards, so a plain Step
        // that follows uses it too.
        float t = 0f;
        for (int i = 0; t < seconds - 1e-5f; i++)
        {
            f.World.FrameTime = rates[i % rates.Length];
            f.World.Step();
            t += f.World.FrameTime;
        }
    }

    /// <summary>The HUD's action button where the hunt looks for it, and a prey animal carrying a bite zone that shows it.</summary>
    private sealed class Prey
    {
        public readonly GameObject Animal;
        public readonly ButtonEventsAssign Zone;
        public readonly CallLog Log;
        public readonly Button Action;

        public Prey(CreatureFixture f, Vector3 at, bool big = false, bool body = false)
        {
            var canvas = f.World.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var hud = f.World.Create("HUD", canvas.Transform);
            Action = f.World.Create("ActionButton", hud.Transform).AddComponent<Button>();
            Animal = f.World.Create("Animal");
            Animal.Transform.Position = at;
            // The solid body is optional: without it only the zone's offer decides the catch, with
            // nothing for the lunge to bump into. With it the box is 1.6 m long, so an animal at z
            // = 3.4 has its near face at 2.6.
            if (body)
            {
                var box = Animal.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.6f, 1f, 1.6f);
                box.Center = new Vector3(0, 0.6f, 0);
            }
            var zone = f.World.Create("BiteZone", Animal.Transform);
            Log = zone.AddComponent<CallLog>();
            Zone = zone.AddComponent<ButtonEventsAssign>();
            // The click event writes "A" to the log, and that entry is what Caught looks for. A
            // catch therefore means that the button's event really ran, not just that the jaws
            // came near.
            Zone.OnButtonClick = Log.Event("A");
            Zone.BigPrey = big;
            // The canvas, button and zone are all in place and have had one step before the zone
            // assigns its events. When the constructor returns, the button is already on offer.
            f.World.Step();
            Zone.AssignEvents();
        }

        public bool Caught => Log.Calls.Contains("A");
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void ABiteLungesAboutTwoMetresAndAMissLeavesTheCrocodileWalkingAtOnce(float[] rates)
    {
        using var f = new CreatureFixture();
        var lunge = f.Player.GetComponent<Lunge>()!;
        Run(f, 0.5f, rates);
        var start = f.Position;
        Press(f, "Bite");
        // The strike (0.3 s) and the recovery (0.3 s), a frame or two between at 8 frames a second.
        Run(f, 0.9f, rates);
        var went = f.Position - start;
        Assert.InRange(Flat(went), 1.75f, 2.25f);
        // A forward share above 0.95 of the flat distance keeps the lunge within about 18 degrees
        // of straight ahead.
        Assert.True(went.Z > 0.95f * Flat(went), "straight ahead");
        Assert.Equal(1, lunge.Strikes);
        Assert.False(lunge.Striking || lunge.Recovering);

        // Walking on straight after the miss: no freeze beyond the strike.
        f.Stick(1f);
        var before = f.Position;
        Run(f, 1f, rates);
        Assert.True(Flat(f.Position - before) > 0.6f, $"walked {Flat(f.Position - before)} m");
    }

    [Fact]
    public void BitingEveryThirdOfASecondNeitherFreezesTheWalkNorStrikesBeforeTheCooldown()
    {
        // Both walks start in a fresh world and last 20 times 0.3 s, so the presses are the only
        // difference between them.
        float Walk(bool biting, out int strikes)
        {
            using var f = new CreatureFixture();
            f.World.StepSeconds(0.3f);
            f.Stick(1f);
            var start = f.Position;
            for (int i = 0; i < 20; i++)
            {
                if (biting) Press(f, "Bite");
                f.World.StepSeconds(0.3f);
            }
            strikes = f.Player.GetComponent<Lunge>()!.Strikes;
            return Flat(f.Position - start);
        }
        float plain = Walk(false, out _), bitten = Walk(true, out int strikes);
        Assert.True(bitten >= plain * 0.9f, $"{bitten} m biting against {plain} m walking");
        // 6 s of presses every 0.3 s: one strike per 1.2 s cooldown at the most.
        Assert.InRange(strikes, 4, 5);
    }

    /// <summary>
    /// Measured from the origin, the third animal is 3 m away at about 53 degrees and is caught.
    /// The fourth is nearer, about 2.7 m, but at about 117 degrees, so only its angle can refuse
    /// it. The last is dead ahead, so only its distance can.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.2f, true)]    // straight ahead, within the lunge
    [InlineData(0.6f, 3.0f, true)]  // a little to the side: inside the cone
    [InlineData(2.4f, 1.8f, true)]  // half to the side: the strike turns toward the animal on offer
    [InlineData(2.4f, -1.2f, false)] // beside and behind the crocodile: past the turn, outside the cone
    [InlineData(0f, 5.2f, false)]   // beyond the lunge's reach
    public void AStrikeTakesTheCatchOnOfferOnlyWithinItsTurnAndReach(float x, float z, bool caught)
    {
        using var f = new CreatureFixture();
        var prey = new Prey(f, new Vector3(x, 0, z));
        Assert.True(prey.Action.GameObject.ActiveSelf);
        Press(f, "Bite");
        f.World.StepSeconds(0.6f);
        Assert.Equal(caught, prey.Caught);
        // A miss leaves the button up for the next strike; a catch takes it down.
        Assert.Equal(!caught, prey.Action.GameObject.ActiveSelf);
        // A strike is counted whether or not it catches anything.
        Assert.Equal(1, f.Player.GetComponent<Lunge>()!.Strikes);
    }

    [Fact]
    public void AClickOnTheActionButtonIsAStrikeAndTheCatchWaitsForItToLand()
    {
        using var f = new CreatureFixture();
        var prey = new Prey(f, new Vector3(0, 0, 3.4f), body: true);
        prey.Action.Press();
        // No step comes between the press and these two checks: the click itself starts the
        // strike, but the catch has to wait for later frames.
        Assert.False(prey.Caught);
        Assert.True(f.Player.GetComponent<Lunge>()!.Striking);
        f.World.StepSeconds(0.5f);
        Assert.True(prey.Caught);
    }

    [Fact]
    public void BigPreyIsHeldAndRolledUntilItGivesInOrBreaksFreeWhenTheGripSlips()
    {
        using (var f = new CreatureFixture())
        {
            var prey = new Prey(f, new Vector3(0, 0, 2.6f), big: true, body: true);
            var struggle = f.Player.GetComponent<Struggle>()!;
            var vitals = f.Player.GetComponent<Vitals>()!;
            Press(f, "Bite");
            f.World.StepSeconds(0.5f);
            Assert.True(struggle.Holding);
            // The bite that would catch small prey only takes hold here. The click event must not
            // run until the struggle is won.
            Assert.False(prey.Caught);
            float held = f.Position.Z;
            float stamina = vitals.Stamina;
            // Five rolls are the upper limit, and the loop ends as soon as the hold does. If the
            // prey hasn't given in by then, the Caught check below fails.
            for (int i = 0; i < 5 && struggle.Holding; i++)
            {
                Press(f, "Roll");
                f.World.StepSeconds(0.65f);
                // The precision of 1 compares the positions rounded to a tenth of a metre, which
                // lets the body shake slightly while held.
                Assert.Equal(held, f.Position.Z, 1); // held in place while it fights
            }
            Assert.True(prey.Caught);
            Assert.Equal((1, 0), (struggle.Won, struggle.Lost));
            Assert.True(vitals.Stamina < stamina, "the struggle costs stamina");
        }
        // A new fixture starts the won and lost counts from zero, so the loss below can't be mixed
        // up with the win above.
        using (var f = new CreatureFixture())
        {
            var prey = new Prey(f, new Vector3(0, 0, 2.6f), big: true, body: true);
            var struggle = f.Player.GetComponent<Struggle>()!;
            Press(f, "Bite");
            f.World.StepSeconds(0.5f);
            Assert.True(struggle.Holding);
            // No rolls: the grip slips away and the prey is gone.
            f.World.StepSeconds(8f);
            Assert.False(struggle.Holding);
            Assert.False(prey.Caught);
            Assert.Equal((0, 1), (struggle.Won, struggle.Lost));
        }
    }

    /// <summary>
    /// The fourth case pushes the stick to only 0.45 and expects the same noise as a full sneak:
    /// the radius follows gait and posture, not how far the stick is pushed.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, Gait.Still, Posture.Standing, 0f)]
    [InlineData(1f, false, false, Gait.Walking, Posture.Standing, CrocodileMoves.WalkNoise)]
    [InlineData(1f, true, false, Gait.Walking, Posture.Sneaking, CrocodileMoves.SneakNoise)]
    [InlineData(0.45f, true, false, Gait.Walking, Posture.Sneaking, CrocodileMoves.SneakNoise)] // the slowest creep still moves
    [InlineData(1f, false, true, Gait.Running, Posture.Standing, CrocodileMoves.RunNoise)]
    public void OnLandTheGaitAndPostureSayHowLoudTheCrocodileIs(float stick, bool sneak, bool run, Gait gait, Posture posture, float noise)
    {
        using var f = new CreatureFixture();
        var stealth = f.Player.GetComponent<Stealth>()!;
        if (sneak) Press(f, "Sneak");
        f.World.Step();
        if (run) Press(f, "Run");
        f.Stick(stick);
        f.World.StepSeconds(1.5f);
        Assert.Equal((gait, posture), (stealth.gait, stealth.posture));
        Assert.Equal(noise, stealth.NoiseRadius);
    }

    [Fact]
    public void SneakingIsSlowerAndLowerThanWalkingAndRunTurnsItOff()
    {
        float Walk(bool sneak, out float bodyY)
        {
            using var f = new CreatureFixture();
            if (sneak) Press(f, "Sneak");
            f.World.Step();
            f.Stick(1f);
            var start = f.Position;
            f.World.StepSeconds(2f);
            // The body's height has to be read before the Run press below, because that press ends
            // the sneak.
            bodyY = f.Controller.m_Character!.LocalPosition.Y;
            if (sneak)
            {
                Press(f, "Run");
                f.World.Step();
                Assert.False(f.Player.GetComponent<CrocodileMoves>()!.Sneaking);
            }
            // The sneaking walk includes the one extra frame stepped after the Run press, which is
            // small against 2 s and well inside the wide ratio allowed below.
            return Flat(f.Position - start);
        }
        float walk = Walk(false, out float walkY), sneak = Walk(true, out float sneakY);
        Assert.InRange(sneak / walk, 0.35f, 0.65f);
        Assert.True(sneakY < walkY - 0.04f, $"body at {sneakY} sneaking, {walkY} walking");
    }

    /// <summary>Water 1.2 m deep (surface at 1.2, floor at 0) over the whole slab, or a shallow 0.4 m.</summary>
    private static CreatureFixture Water(float depth) => new(at: new Vector3(0, depth, 0), beforePlayer: f =>
        f.Water(new Vector3(0, 0, 0), new Vector3(40, depth, 40), surface: depth));

    [Fact]
    public void InDeepWaterADiveSinksToTheEyesThenUnderAndIsSilentAndShallowWaterRefusesIt()
    {
        using (var f = Water(1.2f))
        {
            var moves = f.Player.GetComponent<CrocodileMoves>()!;
            var stealth = f.Player.GetComponent<Stealth>()!;
            f.World.StepSeconds(1.5f);
            Assert.True(f.Controller.buoyant);
            Assert.True(moves.CanDive);
            Assert.Equal(Posture.Afloat, stealth.posture);
            // The height is local to the body's parent, so it shows the body sinking in the dive
            // apart from any movement of the whole crocodile.
            float afloat = f.Controller.m_Character!.LocalPosition.Y;
            Press(f, "Dive");
            f.World.StepSeconds(0.3f);
            Assert.Equal(Posture.Afloat, stealth.posture); // eyes and nostrils still out
            f.World.StepSeconds(1f);
            Assert.Equal(Posture.Submerged, stealth.posture);
            Assert.True(f.Controller.m_Character.LocalPosition.Y < afloat - 0.3f);
            // Moving while under shows that the silence comes from being submerged and not from
            // lying still. The stick stays pushed, so the same movement is heard as swimming after
            // the second Dive press brings the crocodile up.
            f.Stick(1f);
            f.World.StepSeconds(1f);
            Assert.Equal(0f, stealth.NoiseRadius);
            Press(f, "Dive");
            f.World.StepSeconds(1.2f);
            Assert.Equal(Posture.Afloat, stealth.posture);
            Assert.Equal(CrocodileMoves.SwimNoise, stealth.NoiseRadius);
        }
        using (var f = Water(0.4f))
        {
            f.World.StepSeconds(1.5f);
            Assert.False(f.Player.GetComponent<CrocodileMoves>()!.CanDive);
            Press(f, "Dive");
            f.World.StepSeconds(1.5f);
            // Only Submerged is ruled out. Which other posture the crocodile takes in 0.4 m of
            // water is left open.
            Assert.NotEqual(Posture.Submerged, f.Player.GetComponent<Stealth>()!.posture);
        }
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void ADodgeThrowsTheBodyAboutTwoAndAHalfMetresSidewaysUntouchableAtFirst(float[] rates)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            using var f = new CreatureFixture();
            var moves = f.Player.GetComponent<CrocodileMoves>()!;
            var vitals = f.Player.GetComponent<Vitals>()!;
            // A camera behind the crocodile: the stick's side is the camera's.
            f.InputManager.m_Cam = f.World.Create("Cam").Transform;
            Run(f, 0.5f, rates);
            var start = f.Position;
            // The stick is held only for the frame that takes the press, then released. The
            // distance measured is the dodge's own, with no walking added.
            f.Input.Axes["Horizontal"] = side;
            Press(f, "Dodge");
            f.World.Step();
            f.Input.Axes["Horizontal"] = 0f;
            Assert.True(moves.Untouchable);
            // Precision 0 rounds to whole numbers, so a dodge costs 20 of the 100 stamina even if
            // a little has come back within the frame.
            Assert.Equal(80f, vitals.Stamina, 0);
            Run(f, 0.3f, rates);
            Assert.False(moves.Untouchable);
            Run(f, 0.3f, rates);
            var went = f.Position - start;
            // Multiplying by side makes a dodge either way count as positive, so one range serves
            // both; a dodge to the wrong side gives a negative number and fails.
            Assert.InRange(went.X * side, 2.1f, 2.9f);
            Assert.True(MathF.Abs(went.Z) < 0.4f, $"{went.Z} m forward");
        }
    }

    [Fact]
    public void RunningSpendsStaminaUntilNoneIsLeftThenTheCrocodileWalksAndRestingBringsItBack()
    {
        using var f = new CreatureFixture();
        var vitals = f.Player.GetComponent<Vitals>()!;
        Press(f, "Run");
        f.Stick(1f);
        f.World.StepSeconds(2f);
        Assert.True(f.InputManager.m_Run);
        // The lower bound is the cost of two full seconds of running with 1 to spare. The upper
        // one asks for at least 1.5 s of cost, which leaves time to get up to a run.
        Assert.InRange(vitals.Stamina, 100f - 2f * vitals.runCost - 1f, 100f - 1.5f * vitals.runCost);
        // Setting stamina to 1 saves running it down, and the next half second uses up the rest.
        vitals.Stamina = 1f;
        f.World.StepSeconds(0.5f);
        Assert.False(f.InputManager.m_Run);
        Assert.False(vitals.CanRun);
        Press(f, "Run"); // refused while spent
        f.World.StepSeconds(0.2f);
        Assert.False(f.InputManager.m_Run);
        f.Stick(0f);
        f.World.StepSeconds(2f);
        Assert.True(vitals.CanRun);
        // Two seconds of rest from almost nothing give back 20 to 30, so stamina returns at
        // roughly 10 to 15 a second.
        Assert.InRange(vitals.Stamina, 20f, 30f);
        Assert.Equal(100f, vitals.Hunger); // hunger falls only where the level says so
    }

    [Fact]
    public void HealthComesBackSlowlyAfterAHitWhileFedAndACatchHealsAndFeedsByItsSize()
    {
        using var f = new CreatureFixture();
        var player = f.Player.GetComponent<Player>()!;
        var vitals = f.Player.GetComponent<Vitals>()!;
        player.TakeDamage(30);
        f.World.StepSeconds(5f);
        Assert.Equal(70, player.currentHealth); // not in the thick of it
        f.World.StepSeconds(5f);
        // Healing starts somewhere between 5 and 10 s after the hit and has given back only 1 to 3
        // points by then.
        Assert.InRange(player.currentHealth, 71, 73);
        vitals.Hunger = 40f; // hungry: no healing
        int now = player.currentHealth;
        f.World.StepSeconds(4f);
        Assert.Equal(now, player.currentHealth);

        vitals.Fed(PreySize.Big);
        // Big prey gives 35 to hunger and 20 to health: 40 becomes 75. No step runs between the
        // feeding and the check, so neither value can drift.
        Assert.Equal((75f, now + 20), (vitals.Hunger, player.currentHealth));
        vitals.Fed(PreySize.Small);
        vitals.Fed(PreySize.Big);
        // Without a cap the second big catch alone would bring hunger to at least 110 and health
        // to at least 111.
        Assert.Equal((100f, 100), (vitals.Hunger, player.currentHealth)); // both capped
    }
}
