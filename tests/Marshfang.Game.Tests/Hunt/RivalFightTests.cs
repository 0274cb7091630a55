using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Game.Progress;
using Marshfang.Game.Tests.Creature;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class RivalFightTests
{
    /// <summary>
    /// The player on the slab (or afloat in water 1.2 m deep over it) and the lagoon's rival 3.6 m ahead of it, facing
    /// it, as its chase leaves it.
    /// </summary>
    private sealed class Duel : IDisposable
    {
        public readonly CreatureFixture F;
        public readonly RivalFight Fight;
        public readonly EnemyHealth Health;
        public readonly Player Player;
        public int HalfRaised;

        public Duel(bool water = false, float frameTime = 1f / 60f)
        {
            float y = water ? 1.2f : 0f;
            F = water
                ? new CreatureFixture(at: new Vector3(0, y, 0), beforePlayer: f => f.Water(Vector3.Zero, new Vector3(40, y, 40), surface: y), frameTime: frameTime)
                : new CreatureFixture(frameTime: frameTime);
            var rival = F.World.Engine.Instantiate("RivalCrocodile", new Vector3(0, y - 0.25f, 3.6f), EulerAngles.ToQuaternion(new Vector3(0, 180, 0)));
            rival.AddComponent<ChaseTarget>().StopAtWater = false;
            Health = rival.AddComponent<EnemyHealth>();
            Health.MaxHealth = 100;
            Fight = rival.AddComponent<RivalFight>();
            Fight.OnHalfHealth.AddListener(() => HalfRaised++);
            Player = F.Player.GetComponent<Player>()!;
            F.World.Step(2);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void ATelegraphedLungeHurtsACrocodileThatStaysPutAndThenComesAgain()
    {
        using var d = new Duel();
        d.Fight.Attack();
        Assert.Equal(RivalFight.Phase.WindUp, d.Fight.phase);
        // The whole wind-up is a warning: nothing happens to the player in it.
        d.F.World.StepSeconds(0.55f);
        Assert.Equal(100, d.Player.currentHealth);
        d.F.World.StepSeconds(0.5f);
        Assert.Equal(85, d.Player.currentHealth);
        Assert.Equal(1, d.Fight.hits);
        Assert.False(d.Fight.IsOpen);
        // It comes again at once: the player stayed put, within reach of its jaws.
        d.F.World.StepSeconds(1f);
        Assert.Equal(2, d.Fight.attacks);
    }

    [Theory]
    [InlineData("Dodge", 1f / 60f)]
    [InlineData("Dodge", 0.125f)]
    [InlineData("Dive", 1f / 60f)]
    public void ADodgeOrADiveAvoidsTheLungeAndABiteInTheOpeningDoesMostDamage(string escape, float dt)
    {
        using var d = new Duel(water: escape == "Dive", frameTime: dt);
        var moves = d.F.Player.GetComponent<CrocodileMoves>()!;
        d.F.InputManager.m_Cam = d.F.World.Create("Cam").Transform;
        d.F.World.StepSeconds(1f);
        if (escape == "Dive")
        {
            // Under before the wind-up ends: the rival's jaws pass over the crocodile.
            d.F.Input.Presses.Add("Dive");
            d.F.World.StepSeconds(0.5f);
        }
        d.Fight.Attack();
        d.F.World.StepSeconds(0.45f);
        Assert.True(moves.InFight); // the on-screen DODGE shows
        if (escape == "Dodge") d.F.Input.Presses.Add("Dodge");
        d.F.World.StepSeconds(0.5f);
        if (escape == "Dive") Assert.True(moves.Submerged);
        Assert.Equal(100, d.Player.currentHealth);
        Assert.True(d.Fight.IsOpen);

        // (Bites hurt by the jaws' upgrade as well.)
        float jaws = Upgrades.BiteDamage;
        d.Fight.Bitten();
        Assert.Equal(100f - d.Fight.CounterDamage * jaws, d.Health.Health, 3);
        Assert.False(d.Fight.IsOpen);
        float near = Vector3.Distance(d.Fight.Transform.Position, d.F.Player.Transform.Position);
        d.Fight.Bitten(); // guarded again
        Assert.Equal(100f - (d.Fight.CounterDamage + d.Fight.GuardedDamage) * jaws, d.Health.Health, 3);

        // Reeling from the counter it draws off a while before it comes again.
        d.F.World.StepSeconds(d.Fight.ReelTime - 0.3f);
        Assert.Equal(RivalFight.Phase.Recover, d.Fight.phase);
        float off = Vector3.Distance(d.Fight.Transform.Position, d.F.Player.Transform.Position) - near;
        Assert.True(off > 0.8f * d.Fight.ReelSpeed * (d.Fight.ReelTime - 0.3f), $"drew off {off} m");
        Assert.True(d.F.World.StepUntil(() => d.Fight.phase != RivalFight.Phase.Recover, 60));
    }

    /// <summary>Runs the rival's attack under way to its end: the opening after a miss, or its recovery after a hit.</summary>
    private static void ToTheEndOfTheAttack(Duel d) =>
        Assert.True(d.F.World.StepUntil(() => d.Fight.phase is not (RivalFight.Phase.WindUp or RivalFight.Phase.Lunge)));

    [Theory]
    [InlineData(false, 1f / 60f)]
    [InlineData(true, 1f / 60f)]
    [InlineData(true, 0.125f)]
    public void OnceALungeHasPassedOverADiverTheNextAttackPlungesFromBelowAndOnlyADodgeEscapesIt(bool dodge, float dt)
    {
        using var d = new Duel(water: true, frameTime: dt);
        var moves = d.F.Player.GetComponent<CrocodileMoves>()!;
        d.F.InputManager.m_Cam = d.F.World.Create("Cam").Transform;
        d.F.World.StepSeconds(1f);
        d.F.Input.Presses.Add("Dive");
        d.F.World.StepSeconds(1f);
        Assert.True(moves.Submerged);

        // The first lunge passes over the crocodile lying under.
        d.Fight.Attack();
        Assert.Equal(RivalFight.Strike.Lunge, d.Fight.strike);
        ToTheEndOfTheAttack(d);
        Assert.True(d.Fight.IsOpen);
        Assert.Equal(100, d.Player.currentHealth);
        Assert.True(d.F.World.StepUntil(() => !d.Fight.IsOpen));

        // It is not fooled twice: the next attack on the crocodile still under is a plunge, told by a longer wind-up.
        Assert.True(moves.Submerged);
        if (d.Fight.phase == RivalFight.Phase.Waiting) d.Fight.Attack();
        Assert.Equal(RivalFight.Phase.WindUp, d.Fight.phase);
        Assert.Equal(RivalFight.Strike.Plunge, d.Fight.strike);
        Assert.True(d.Fight.WindUpLength > d.Fight.WindUpTime);
        // Well past a lunge's wind-up it still waits below: a dodge timed for a lunge comes too early.
        d.F.World.StepSeconds(d.Fight.PlungeWindUpTime - 0.2f);
        Assert.Equal(RivalFight.Phase.WindUp, d.Fight.phase);
        Assert.Equal(100, d.Player.currentHealth);
        if (dodge) d.F.Input.Presses.Add("Dodge");
        ToTheEndOfTheAttack(d);
        Assert.Equal(dodge ? 100 : 100 - d.Fight.Damage, d.Player.currentHealth);
        Assert.Equal(dodge, d.Fight.IsOpen);
    }

    [Fact]
    public void TwoFightersAfterTheSameCrocodileTakeTurnsToStrike()
    {
        using var d = new Duel();
        var mate = d.F.World.Engine.Instantiate("RivalCrocodile", new Vector3(3.6f, -0.25f, 0f), EulerAngles.ToQuaternion(new Vector3(0, 270, 0)));
        var chase = mate.AddComponent<ChaseTarget>();
        (chase.StopAtWater, chase.CatchDistance) = (false, 3.6f);
        var second = mate.AddComponent<RivalFight>();
        d.F.World.Step(2);
        d.Fight.Attack();
        second.Attack();
        Assert.Equal(RivalFight.Phase.WindUp, d.Fight.phase);
        // The second holds back through the first's wind-up and lunge, then comes at once.
        Assert.True(d.F.World.StepUntil(() =>
        {
            bool striking = d.Fight.phase is RivalFight.Phase.WindUp or RivalFight.Phase.Lunge;
            Assert.True(!striking || second.attacks == 0, "both struck at once");
            return !striking;
        }));
        d.F.World.Step(1);
        Assert.Equal(1, second.attacks);
        Assert.Equal(RivalFight.Phase.WindUp, second.phase);
    }

    [Fact]
    public void BitesAtAGuardedRivalDoLittleAndItsMateIsCalledOnceBelowHalfHealth()
    {
        using var d = new Duel();
        int bites = 0;
        while (d.Health.Health >= 50f) { d.Fight.Bitten(); bites++; }
        Assert.True(bites >= 6, $"{bites} guarded bites took half its health");
        Assert.Equal(1, d.HalfRaised);
        d.Fight.Bitten();
        Assert.Equal(1, d.HalfRaised);
    }

    /// <summary>
    /// How deep (metres; negative: apart) the rival's skin, in its pose of the moment, lies inside the player's body
    /// (its capsule), at the deepest of its vertices.
    /// </summary>
    private static float Inside(GameObject rival, GameObject player)
    {
        var skin = rival.GetComponentInChildren<SkinBinding>()!;
        var mesh = skin.Mesh!;
        var m = new Matrix4x4[skin.Bones.Length];
        skin.GetSkinMatrices(m);
        var (a, b, r) = RivalJaws.Segment(player.GetComponent<CapsuleCollider>()!);
        float deepest = float.MinValue;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var p = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                float w = mesh.BoneWeights![v * 4 + k];
                if (w > 0f) p += Vector3.Transform(mesh.Positions[v], m[mesh.BoneIndices![v * 4 + k]]) * w;
            }
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            deepest = MathF.Max(deepest, r - Vector3.Distance(p, a + ab * t));
        }
        return deepest;
    }

    // The lunge stops where the jaws meet the player, as they are drawn: it used to stop by a snout reckoned from
    // the body's block, short of the head drawn in the lunge, which then sank into the player.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.125f)]
    public void TheRivalsJawsMeetThePlayerWithoutSinkingIntoIt(float dt)
    {
        using var d = new Duel(frameTime: dt);
        d.Fight.Attack();
        float deepest = float.MinValue;
        for (float t = 0f; t < 1.6f; t += dt)
        {
            d.F.World.Step();
            float inside = Inside(d.Fight.GameObject, d.F.Player);
            if (d.Fight.phase != RivalFight.Phase.WindUp) deepest = MathF.Max(deepest, inside);
        }
        Assert.Equal(1, d.Fight.hits);
        Assert.True(deepest <= 0f, $"the rival's head lay {deepest:0.000} m inside the player");
    }

    // The chase stops by the bodies' middles (mission 8's at 3.4 m), short of which the lagoon rival's long head
    // already lay in the player's: coming on head first, it attacks as its jaws come within reach.
    [Fact]
    public void TheRivalComingOnNeverRunsItsHeadIntoThePlayer()
    {
        using var d = new Duel();
        d.Fight.Transform.Position = new Vector3(0, -0.25f, 9f);
        var chase = d.Fight.GetComponent<ChaseTarget>()!;
        chase.CatchDistance = 3.4f;
        chase.OnCaught.AddListener(d.Fight.Attack);
        d.F.World.Step(2);
        chase.ChasePlayer();
        float deepest = float.MinValue;
        for (float t = 0f; t < 6f; t += 1f / 60f)
        {
            d.F.World.Step();
            deepest = MathF.Max(deepest, Inside(d.Fight.GameObject, d.F.Player));
        }
        Assert.True(d.Fight.hits >= 1);
        Assert.True(deepest <= 0f, $"the rival's head lay {deepest:0.000} m inside the player");
    }
}
