/*
 * Covers the player's health and what changes it: hits by tag, hazard volumes, traps, the blood
 * overlay, the death sequence and the bite input. Build wires a player to a slider and three
 * hidden objects, and most tests then hit the player directly or move its body into tagged zones.
 * Others need more: the bite test uses a CreatureFixture with a full animator, and the last one
 * loads the Playground scene. Two outcomes are read from the engine's log, because no activity
 * runs in these worlds to be completed or failed.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class PlayerHealthTests
{
    private sealed class Rig
    {
        public required Player Player;
        public required Slider Slider;
        public required GameObject Blood, CineCam, DeadImage;
    }

    private static Rig Build(HuntFixture f)
    {
        var croc = f.Body("Croc", "Player", Vector3.Zero);
        var player = croc.AddComponent<Player>();
        var bar = f.World.Create("HealthBar");
        var slider = bar.AddComponent<Slider>();
        player.healthBar = bar.AddComponent<HealthBar>();
        player.healthBar.slider = slider;
        player.BloodSprite = f.World.Create("Blood");
        player.CineCam = f.World.Create("DeathCam");
        player.DeadImage = f.World.Create("DeadImage");
        // All three objects start hidden, so one found active later was shown by a hit or by the
        // death it caused.
        player.BloodSprite.SetActive(false);
        player.CineCam.SetActive(false);
        player.DeadImage.SetActive(false);
        // The first step comes after the references are set, so the player starts up with its bar
        // already attached, and the tests begin at 100 health with a full slider.
        f.World.Step();
        return new Rig { Player = player, Slider = slider, Blood = player.BloodSprite, CineCam = player.CineCam, DeadImage = player.DeadImage };
    }

    [Fact]
    public void CrocodileBitesCountDownWithTheBloodOverlayFromFortyAndDeathAtZero()
    {
        using var f = new HuntFixture();
        var r = Build(f);
        Assert.Equal(100, r.Player.currentHealth);
        Assert.Equal(100, r.Slider.maxValue);
        Assert.Equal(100, r.Slider.value);

        var seen = new List<(int Health, bool Blood)>();
        for (int i = 0; i < 7; i++)
        {
            r.Player.TakeDamage(Player.DamageOf("Crocodile"));
            seen.Add((r.Player.currentHealth, r.Blood.ActiveSelf));
        }
        // Each bite takes 15, so seven take 105 and leave -5: health itself isn't clamped at zero.
        // The overlay is off at 55 and on at 40.
        Assert.Equal(new[] { (85, false), (70, false), (55, false), (40, true), (25, true), (10, true), (-5, true) }, seen);
        Assert.Equal(0, r.Slider.value); // the slider clamps what it shows
        Assert.True(r.Player.IsDead);
        Assert.True(r.CineCam.ActiveSelf && r.DeadImage.ActiveSelf);
    }

    /// <summary>
    /// The cases sit on the edges. 51 - 10 = 41 shows no blood, while 60 - 20 = 40 does, and 10 -
    /// 10 = 0 is already dead.
    /// </summary>
    [Theory]
    [InlineData(51, "Hurdle", 41, false, false)]
    [InlineData(10, "Hurdle", 0, true, true)]
    [InlineData(60, "BigCrocodile", 40, true, false)]
    public void ThresholdsOfBloodAndDeath(int start, string tag, int after, bool blood, bool dead)
    {
        using var f = new HuntFixture();
        var r = Build(f);
        r.Player.currentHealth = start;
        r.Player.TakeDamage(Player.DamageOf(tag));
        Assert.Equal((after, blood, dead), (r.Player.currentHealth, r.Blood.ActiveSelf, r.Player.IsDead));
    }

    [Fact]
    public void TheDeathSequenceEndsAfterThreeSecondsOfGameTimeAndOnlyOnce()
    {
        using var f = new HuntFixture(frameTime: 0.1f);
        var r = Build(f);
        r.Player.currentHealth = 5;
        // 5 - 10 = -5 kills and starts the sequence.
        r.Player.TakeDamage(10);
        r.Player.TakeDamage(10); // a hit while dead: no second death sequence
        f.World.Engine.Time.TimeScale = 0f;
        // 50 steps of 0.1 s would be 5 s of game time, enough to end the wait if it counted frames
        // or ignored the time scale.
        f.World.Step(50);
        Assert.True(r.DeadImage.ActiveSelf); // paused: the wait does not advance
        f.World.Engine.Time.TimeScale = 1f;
        // 31 steps are 3.1 s, one frame more than the wait, so rounding in the summed time can't
        // leave it a frame short.
        f.World.Step(31);
        Assert.False(r.DeadImage.ActiveSelf);
        Assert.False(r.CineCam.ActiveSelf);
        // The sequence ends by failing the activity, and with none running that leaves this log
        // line. A single entry means a single ending, despite the two hits.
        Assert.Equal(1, f.World.Engine.Log.Entries.Count(l => l.Text == "No activity to fail."));
    }

    /// <summary>
    /// 85 + 20 = 105 shows that this gain isn't cut off at 100, and it completes; 60 + 20 = 80
    /// falls short.
    /// </summary>
    [Theory]
    [InlineData(85, 105, true)]
    [InlineData(60, 80, false)]
    public void HealthAddsTwentyAndCompletesAtAHundred(int start, int after, bool completes)
    {
        using var f = new HuntFixture();
        var r = Build(f);
        r.Player.currentHealth = start;
        r.Player.Health();
        Assert.Equal(after, r.Player.currentHealth);
        Assert.Equal(completes, f.World.Engine.Log.Entries.Any(l => l.Text == "No activity to complete."));
    }

    [Fact]
    public void AHazardVolumeHurtsOnEntryOnceEvenWhenSeveralOfTheBodysCollidersTouchIt()
    {
        using var f = new HuntFixture();
        var r = Build(f);
        // A second collider of the same body (a foot) touches the thorns together with the body.
        var foot = f.World.Create("Foot", r.Player.Transform);
        // The foot sits 0.4 m to the side with a radius of 0.1 m, so it enters the same zone as
        // the body, as a second contact of one player. Two hits would leave 80 instead of 90.
        foot.Transform.LocalPosition = new Vector3(0.4f, 0, 0);
        var sphere = foot.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.1f;
        f.Zone("Thorns", new Vector3(10, 0, 0), "Hurdle");
        f.Zone("Reeds", new Vector3(20, 0, 0), "Untagged");
        f.MoveTo(r.Player.GameObject, new Vector3(10, 0, 0), 10);
        Assert.Equal(90, r.Player.currentHealth);
        // The untagged reeds do no harm, and going there takes the body out of the thorns. Coming
        // back is then a new entry and costs another 10.
        f.MoveTo(r.Player.GameObject, new Vector3(20, 0, 0));
        Assert.Equal(90, r.Player.currentHealth);
        f.MoveTo(r.Player.GameObject, new Vector3(10, 0, 0));
        Assert.Equal(80, r.Player.currentHealth);
    }

    [Fact]
    public void ADeadCrocodileTakesNoMoreHitsFromWhatItLiesAgainst()
    {
        using var f = new HuntFixture();
        var r = Build(f);
        f.Zone("Rival", new Vector3(10, 0, 0), "BigCrocodile");
        r.Player.currentHealth = 15;
        f.MoveTo(r.Player.GameObject, new Vector3(10, 0, 0), 10);
        Assert.Equal((-5, true), (r.Player.currentHealth, r.Player.IsDead));
        // The first hit takes 15 - 20 to -5. Leaving and coming back makes a fresh entry, which
        // would hurt a living player, so health staying at -5 is down to the death.
        f.MoveTo(r.Player.GameObject, Vector3.Zero);
        f.MoveTo(r.Player.GameObject, new Vector3(10, 0, 0));
        Assert.Equal(-5, r.Player.currentHealth);
    }

    /// <summary>
    /// The second case differs only in its capital letter, so the trap's tag check must ignore
    /// case.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("player", true)]
    [InlineData("Animal", false)]
    public void TrapsSpringForThePlayer(string tag, bool springs)
    {
        using var f = new HuntFixture();
        var trapObject = f.Zone("Snare", Vector3.Zero);
        var animator = trapObject.AddComponent<Animator>();
        var controller = new AnimatorController("Snare");
        var layer = controller.AddLayer("Base");
        // Idle is added first and is where the animator rests, so "Take 001" can be the current
        // state only if the trap played it.
        layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
        layer.AddState("Take 001", new AnimationClip("Take 001", 1f, false));
        animator.Controller = controller;
        var trap = trapObject.AddComponent<Trap>();
        trap.trap = animator;
        var body = f.Body("Walker", tag);
        f.World.Step();
        f.MoveTo(body, Vector3.Zero, 2);
        Assert.Equal(springs, animator.GetCurrentAnimatorStateInfo(0).IsName("Take 001"));
    }

    [Fact]
    public void TheBiteInputBitesOrPressesTheShownActionButtonAndNotWhileDeadOrWithoutControl()
    {
        using var f = new Creature.CreatureFixture();
        var anim = f.Player.GetComponent<Animator>()!;
        var eat = f.Player.GetComponent<Eat>()!;
        bool Biting() => anim.GetCurrentAnimatorStateInfo(0).IsName("Bite");

        f.Input.Presses.Add("Bite");
        f.World.Step();
        Assert.True(Biting());
        f.World.StepSeconds(1.5f);
        Assert.False(Biting());

        // While the HUD's action button is shown, the bite presses it (and the press decides what happens).
        var canvas = f.World.Create("Canvas");
        var hud = f.World.Create("HUD", canvas.Transform);
        var button = f.World.Create("ActionButton", hud.Transform).AddComponent<Button>();
        int presses = 0;
        // The listener only counts, so no Bite animation follows. That shows the input goes to the
        // button in place of a direct bite.
        button.onClick.AddListener(() => presses++);
        f.Input.Presses.Add("Bite");
        f.World.Step();
        Assert.Equal(1, presses);
        Assert.False(Biting());

        // The button is hidden first, so that the missing control is the only thing left to stop
        // the bite.
        button.GameObject.SetActive(false);
        f.InputManager.CanControl = false;
        f.Input.Presses.Add("Bite");
        f.World.Step();
        Assert.False(Biting());

        f.InputManager.CanControl = true;
        f.Player.GetComponent<Player>()!.TakeDamage(200);
        f.World.Step();
        // The method is called directly, with no input press. A dead player must still stay in the
        // Death state and not switch to Bite.
        eat.eatButton();
        f.World.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Death"));
    }

    [Fact]
    public void TheSnareInThePlaygroundSnapsShutOnTheCrocodileAndHurtsIt()
    {
        using var w = GameWorld.Load("Playground", frameTime: 0.02f, frames: 2);
        var snare = GameObject.Find("Hazards/Snare")!;
        var jaws = snare.GetComponent<Animator>()!;
        var player = GameObject.Find("Player")!;
        var health = player.GetComponent<Player>()!;
        Assert.True(jaws.GetCurrentAnimatorStateInfo(0).IsName(HuntersSnare.OpenState));
        // The player is set down right on the snare, and 5 steps of 0.02 s give it 0.1 s to snap.
        // The hit costs 10, as a "Hurdle" does.
        player.Transform.Position = snare.Transform.Position;
        w.Step(5);
        Assert.True(jaws.GetCurrentAnimatorStateInfo(0).IsName(HuntersSnare.SnapState));
        Assert.Equal(90, health.currentHealth);
        // Shut jaws stand up from the ground.
        w.StepSeconds(1f);
        // An up axis with Y below 0.2 is at least 78 degrees from vertical, so the jaw has turned
        // well over from lying flat.
        Assert.True(snare.Transform.Find("Model/Base/JawLeft")!.Up.Y < 0.2f);
    }
}

