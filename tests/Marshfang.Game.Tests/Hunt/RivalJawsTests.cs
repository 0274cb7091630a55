/*
 * Checks that a rival crocodile within reach of a player at zero health holds its position, keeps
 * its jaws switched off and counts no bite.
 */
using Marshfang.Game.Creature;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests.Hunt;

[Collection("Game")]
public class RivalJawsTests
{
    [Fact]
    public void ARivalStandsByADeadCrocodileAndBitesNoMore()
    {
        using var w = GameWorld.Load("Playground", frameTime: 0.02f, frames: 1);
        var rival = GameObject.Find("Wildlife/Crocodiles/Rival")!;
        var jaws = rival.GetComponent<RivalJaws>()!;
        var player = GameObject.Find("Player")!;
        player.Transform.Position = rival.Transform.Position + new System.Numerics.Vector3(0, 0, -4f);
        var health = player.GetComponent<Player>()!;
        // The damage lands before time is stepped at this distance, so a bite counted in the six
        // seconds could only be one on a dead player.
        health.TakeDamage(100);
        w.StepSeconds(6f);
        Assert.True(jaws.InReach);
        Assert.True(rival.GetComponent<AIController>()!.HoldPosition);
        Assert.Equal(0, jaws.Bites);
        Assert.Equal(0, health.currentHealth);
        Assert.False(jaws.Jaws!.GameObject.ActiveSelf);
    }
}
