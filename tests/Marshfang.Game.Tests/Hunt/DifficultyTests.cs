/*
 * Checks that the stored difficulty changes four things at once: how keen the animals' senses are,
 * how fast chasers run, how much a hit hurts and how long a countdown lasts. Each row stores a
 * value, steps one frame and then reads all four back.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Game.Missions;
using Marshfang.Game.Settings;
using Marshfang.Game.Tests.Wildlife;
using Marshfang.Game.Wildlife;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class DifficultyTests
{
    [Theory]
    // stored value, senses, chasers' speed, damage of a 20 hit, a 100 s countdown
    [InlineData(null, 1f, 1f, 20, 100f)]
    [InlineData(0, 0.6f, 0.85f, 10, 150f)]
    [InlineData(1, 1f, 1f, 20, 100f)]
    [InlineData(2, 1.3f, 1.1f, 30, 80f)]
    [InlineData(-4, 0.6f, 0.85f, 10, 150f)]
    [InlineData(9, 1.3f, 1.1f, 30, 80f)]
    public void TheDifficultyScalesTheSensesTheChasersTheHarmAndTheCountdowns(int? stored, float senses, float chasers, int damage, float countdown)
    {
        using var f = new WildFixture(new Vector3(0, 0, 5));
        // The null row stores nothing and expects the same results as 1. Values out of range act
        // as the nearest end, so -4 gives the row of 0 and 9 the row of 2.
        if (stored is int v) f.World.Engine.Prefs.SetInt(Difficulty.Key, v);
        var player = f.Player.AddComponent<Player>();
        var chaser = f.World.Create("Chaser").AddComponent<ChaseTarget>();
        chaser.Speed = 4f;
        var helper = f.World.Create("Mymanager").AddComponent<Mymanager>();
        f.World.Step();

        Assert.Equal(senses, Senses.Of(f.World.Engine).Sample().Keenness, 3);
        Assert.Equal(4f * chasers, chaser.ChaseSpeed, 3);
        int before = player.currentHealth;
        player.TakeDamage(20);
        Assert.Equal(damage, before - player.currentHealth);
        helper.starttimer(100f);
        Assert.Equal(countdown, helper.timer, 3);
    }
}
