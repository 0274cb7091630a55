/*
 * Runs the free roam scene without a display and checks catches, rivals, photo mode, the animals'
 * day rhythm and the limits of the map. Roam loads the scene and steps until prey is enlisted; the
 * test that receives the world disposes of it. Put then teleports the crocodile, and most effects
 * are read after further steps because targeting, chasing and respawning are worked out frame by
 * frame. A frame lasts 0.05 s, so a limit of 400 frames means 20 s of game time.
 */
using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Data;
using Marshfang.Game.Framework;
using Marshfang.Game.Hunt;
using Marshfang.Game.Missions;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;

namespace Marshfang.Game.Tests.Missions;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they reach
/// the running world through statics such as Player.Instance and Camera.main.
/// </summary>
[Collection("Game")]
public class FreeRoamTests
{
    /// <summary>Free roam with the Swamp arrived and its prey enlisted.</summary>
    private static (HeadlessWorld World, FreeRoam Roam) Roam()
    {
        var w = GameWorld.Create(frameTime: 0.05f);
        w.Engine.Scenes.LoadScene(FreeRoam.SceneName);
        var roam = w.Engine.Scenes.FindComponent<FreeRoam>()!;
        // AllPrey stays empty until the scenery has arrived, so its count serves as the signal;
        // the limit of 600 frames is 30 s.
        Assert.True(w.StepUntil(() => roam.AllPrey.Count > 0, 600), "the scenery never arrived");
        w.Step();
        return (w, roam);
    }

    /// <summary>Puts the crocodile at <paramref name="at"/>, still, as a teleport would.</summary>
    private static void Put(HeadlessWorld w, Vector3 at)
    {
        // SetPlayerPosition is given a Transform, so a marker object carries the position; it
        // stays in the world until the world is disposed.
        var mark = w.Create("Mark");
        mark.Transform.Position = at;
        GameManager.Instance!.SetPlayerPosition(mark.Transform);
    }

    [Fact]
    public void A_catch_pays_coins_and_food_by_size_and_the_prey_comes_back_out_of_sight()
    {
        var (w, roam) = Roam();
        using var _ = w;
        var wildlife = w.Engine.Scenes.FindPath("Wildlife")!.Transform;
        // The animals are the grandchildren of Wildlife, one level below their group objects. The
        // five left out of the prey are the three rivals, the elephant and the rhino.
        int animals = Enumerable.Range(0, wildlife.ChildCount).Sum(i => wildlife.GetChild(i).ChildCount);
        // Everything but the rivals (who fight) and the elephant and rhino (too big to take).
        Assert.Equal(animals - 5, roam.AllPrey.Count);
        Assert.Equal(3, roam.Rivals.Count);
        Assert.DoesNotContain(roam.AllPrey, p => p.Kind is "Elephant" or "Rhino");
        Assert.True(FreeRoam.WorthOf("Cow").Coins > FreeRoam.WorthOf("Sheep").Coins && FreeRoam.WorthOf("Sheep").Coins > FreeRoam.WorthOf("Mouse").Coins);

        var vitals = w.Engine.Scenes.FindPath("Player")!.GetComponent<Vitals>()!;
        Assert.True(vitals.hungerFalls);
        // Hunger and health start below full so that the gain from the meal can be seen.
        vitals.Hunger = 40f;
        var player = Player.Instance!;
        player.currentHealth = 60;
        var sheep = roam.AllPrey.First(p => p.Kind == "Sheep");
        int coins = DataManager.Instance!.GetCoins();
        Put(w, sheep.Animal.Transform.Position + new Vector3(0, 0.3f, -1.2f));
        // The target is chosen during a frame, so the action button has nothing to act on until
        // this step has run.
        w.Step();
        Assert.Same(sheep, roam.Target);
        var action = FlowLinks.ActionButton()!;
        Assert.True(action.GameObject.ActiveSelf);
        action.Press();
        w.Step();
        Assert.Equal((1, coins + sheep.Value.Coins), (roam.Catches, DataManager.Instance!.GetCoins()));
        var (food, heal) = Vitals.Nourishment(sheep.Value.Meal);
        Assert.Equal(PreySize.Medium, sheep.Value.Meal);
        // The precision of 0 compares whole numbers, leaving room for the little hunger lost
        // during the step.
        Assert.Equal(40f + food, vitals.Hunger, 0);
        Assert.Equal(60 + heal, player.currentHealth);
        Assert.False(sheep.Animal.ActiveSelf);
        Assert.False(action.GameObject.ActiveSelf);

        // Near its home it stays away however long it has been; far off and unseen, it is back where it lived.
        roam.respawnSeconds = 1f;
        // Three seconds is well past the one-second wait, so only the crocodile's nearness can be
        // keeping the sheep away.
        w.StepSeconds(3f);
        Assert.True(sheep.Away);
        Put(w, sheep.Home + new Vector3(0, 0, -150f));
        w.StepSeconds(1f);
        Assert.False(sheep.Away);
        Assert.True(sheep.Animal.ActiveSelf);
    }

    [Fact]
    public void A_rival_comes_for_the_crocodile_in_its_stretch_of_water_and_goes_home_when_it_leaves()
    {
        var (w, roam) = Roam();
        using var _ = w;
        var rival = roam.Rivals[0];
        var player = Player.Instance!;
        Put(w, rival.Home + new Vector3(-8f, 0.4f, 6f));
        Assert.True(w.StepUntil(() => player.currentHealth < 100, 400), "the rival never bit");
        // The frame of the bite may leave the rival resting after it or still chasing, so both
        // moods are accepted.
        Assert.True(rival.mood is RivalTerritory.Mood.Resting or RivalTerritory.Mood.Chasing);
        // This lies 30 m beyond the territory's radius and its give-up margin together, so the
        // chase must end.
        Put(w, rival.Home + new Vector3(0, 3f, -rival.Radius - rival.GiveUp - 30f));
        w.StepSeconds(1f);
        Assert.Equal(RivalTerritory.Mood.Returning, rival.mood);
        Assert.True(w.StepUntil(() => rival.mood == RivalTerritory.Mood.Home, 600), "the rival never got home");
        // Height is left out because only the place on the map counts as home.
        Assert.True(Vector2.Distance(new Vector2(rival.Transform.Position.X, rival.Transform.Position.Z), new Vector2(rival.Home.X, rival.Home.Z)) < 0.6f);
    }

    [Fact]
    public void A_rival_bitten_back_keeps_to_its_home_for_a_while()
    {
        var (w, roam) = Roam();
        using var _ = w;
        var rival = roam.Rivals[0];
        var player = Player.Instance!;
        Put(w, rival.Home + new Vector3(-8f, 0.4f, 6f));
        Assert.True(w.StepUntil(() => player.currentHealth < 100, 400), "the rival never bit");
        Assert.Same(rival, roam.RivalTarget);
        FlowLinks.ActionButton()!.Press();
        Assert.True(rival.BackingOff);
        bool cameBack = false;
        // The predicate returns false on purpose, so StepUntil runs its full count while noting a
        // chase in any frame. The count covers 80% of the back-off: 10 s would give about 160
        // frames.
        w.StepUntil(() => { cameBack |= rival.mood == RivalTerritory.Mood.Chasing; return false; }, (int)(rival.BackOffSeconds * 0.8f / 0.05f));
        Assert.False(cameBack);   // the other two of the lagoon still may: each holds its own water
    }

    [Fact]
    public void Photo_mode_stops_time_hides_the_hud_and_keeps_the_camera_near_the_crocodile()
    {
        var (w, _) = Roam();
        using var __ = w;
        var photo = w.Engine.Scenes.FindPath("Player")!.GetComponent<PhotoMode>()!;
        // The scenery's loading overlay goes away a couple of frames after it arrives: photo mode must not bring it back.
        w.Step(5);
        // The count is taken before entering, so that leaving can be checked to bring back exactly
        // the same number.
        int canvases = w.Engine.RenderWorld.Canvases.Count;
        Assert.True(canvases > 0);
        photo.Enter();
        Assert.True(photo.Active);
        Assert.Equal((0f, 0), (w.Engine.Time.TimeScale, w.Engine.RenderWorld.Canvases.Count));
        // Flying ahead for ten seconds (40 m at its speed) stops at the reach, and the crocodile stays put.
        var held = new Creature.HeldInput();
        w.Engine.Input.AddSource(held);
        held.Axes["Vertical"] = 1f;
        var croc = photo.Transform.Position;
        var camera = Camera.main!.Transform;
        var from = camera.Position;
        // The time scale is 0 during this flight, so the camera can only move if its motion does
        // not depend on scaled time.
        w.StepSeconds(10f);
        Assert.True(Vector3.Distance(from, camera.Position) > 5f);
        // The range is narrow just outside the reach and looser inside it: the camera should end
        // up against the limit, not merely somewhere within it.
        Assert.InRange(Vector3.Distance(camera.Position, croc), photo.Reach - 0.5f, photo.Reach + 0.01f);
        Assert.Equal(croc, photo.Transform.Position);
        held.Axes["Vertical"] = 0f;
        held.Presses.Add(PhotoMode.PhotoButton);
        w.Step(2);
        Assert.False(photo.Active);
        Assert.Equal((1f, canvases), (w.Engine.Time.TimeScale, w.Engine.RenderWorld.Canvases.Count));
        Assert.True(w.Engine.Scenes.FindPath("Player")!.GetComponent<ControllerInputManager>()!.CanControl);
    }

    /// <summary>
    /// The hours 22 and 3 show that sleep carries on across midnight, and 6.5 that it is over by
    /// then. At 18.5 and 23 foxes get different phases from the grazers.
    /// </summary>
    [Theory]
    [InlineData(12f, false, DayRhythm.Phase.Day)]
    [InlineData(18.5f, false, DayRhythm.Phase.Drinking)]
    [InlineData(22f, false, DayRhythm.Phase.Sleeping)]
    [InlineData(3f, false, DayRhythm.Phase.Sleeping)]
    [InlineData(6.5f, false, DayRhythm.Phase.Day)]
    [InlineData(18.5f, true, DayRhythm.Phase.Day)]
    [InlineData(23f, true, DayRhythm.Phase.Hunting)]
    public void Grazers_drink_at_dusk_and_sleep_at_night_while_foxes_hunt(float hour, bool fox, DayRhythm.Phase phase) =>
        Assert.Equal(phase, DayRhythm.PhaseAt(hour, fox));

    [Fact]
    public void At_night_the_herd_sleeps_together_notices_the_crocodile_late_and_the_night_sounds_rise()
    {
        var (w, roam) = Roam();
        using var _ = w;
        var cycle = DayNightCycle.Current(w.Engine)!;
        cycle.SetHour(23f);
        w.StepSeconds(1f);
        Assert.True(roam.NightSound > 0.9f);
        var sheep = roam.AllPrey.Where(p => p.Kind == "Sheep").Select(p => p.Animal.GetComponent<DayRhythm>()!).ToList();
        // The herd walks to its sleeping places, so it gets up to 2,400 frames, or 120 s, to
        // gather.
        Assert.True(w.StepUntil(() => sheep.All(r => Vector3.Distance(r.Transform.Position, r.sleepAt) < 2f), 2400), "the herd never gathered");
        Assert.All(sheep, r => Assert.Equal(DayRhythm.Phase.Sleeping, r.phase));
        var one = sheep[0];
        // Both offsets below scale from this distance. The first, at 0.7 of it, is beyond the
        // night distance only while NightNotice stays below about 0.7, so a change to that
        // constant can break this test.
        float day = one.GetComponent<RoamingAnimal>()!.distanceFromPlayerToRun;
        // Within the daytime alarm distance but beyond the night's, it sleeps on; nearer, it wakes and runs.
        Put(w, one.Transform.Position + new Vector3(day * 0.7f, 0.5f, 0f));
        w.Step(5);
        Assert.False(one.startled);
        Put(w, one.Transform.Position + new Vector3(day * DayRhythm.NightNotice * 0.5f, 0.5f, 0f));
        w.Step(5);
        // Waking means two things together: the rhythm marks the sheep as startled and
        // RoamingAnimal is enabled, so that it can run.
        Assert.True(one.startled && one.GetComponent<RoamingAnimal>()!.Enabled);
        cycle.SetHour(12f);
        w.Step(2);
        Assert.True(roam.NightSound < 0.01f);
        Assert.All(sheep, r => Assert.Equal(DayRhythm.Phase.Day, r.phase));
    }

    [Fact]
    public void The_crocodile_stays_on_the_delta_and_a_fall_through_the_ground_is_undone()
    {
        var (w, roam) = Roam();
        using var _ = w;
        var player = Player.Instance!.Transform;
        // The target is 30 m past the edge, and a single step must bring the crocodile back to the
        // limit.
        Put(w, new Vector3(roam.edge + 30f, 3f, -40f));
        w.Step();
        Assert.InRange(player.Position.X, roam.edge - 0.5f, roam.edge + 0.01f);
        // Dropped far under the ground, it is back where it last stood, on top.
        w.Step(3);
        var last = player.Position;
        // Only the height changes, so the recovery can be checked against the same spot on the
        // map.
        Put(w, last + new Vector3(0, -40f, 0));
        w.Step();
        Assert.True(Vector2.Distance(new Vector2(player.Position.X, player.Position.Z), new Vector2(last.X, last.Z)) < 0.5f, $"left at {player.Position}");
        Assert.True(player.Position.Y > SwampTerrain.Of(w.Engine)!.HeightAt(player.Position) - 0.5f);
    }
}
