using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Tests.Creature;

/// <summary>The crocodile on the ground whatever the frame time: held until there is ground, never into a slope, turned back by a steep one.</summary>
[Collection("Game")]
public class GroundAtAnyFrameRateTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void WithNoGroundUnderItTheCrocodileWaitsThenStandsOnTheGroundThatArrives(float frameTime)
    {
        using var f = new CreatureFixture(at: new Vector3(0, 2f, 0), ground: false, frameTime: frameTime);
        f.Stick(1f);
        f.World.StepSeconds(2f);
        Assert.True(f.Controller.WaitingForGround);
        Assert.Equal(new Vector3(0, 2f, 0), f.Position);

        // The scenery arrives with the ground a little above the crocodile's feet: it stands on it and walks.
        f.Box("Late ground", new Vector3(0, 1.7f, 0), new Vector3(60, 1, 60), Layers.Ground);
        f.World.StepSeconds(1f);
        Assert.False(f.Controller.WaitingForGround);
        Assert.True(f.Controller.m_IsGrounded);
        Assert.InRange(f.Position.Y, 2.15f, 2.25f);
        f.World.StepSeconds(2f);
        Assert.True(f.Position.Z > 1.5f, $"did not walk: {f.Position}");
    }

    [Fact]
    public void PutDownInsideTheGroundItStandsOnTop()
    {
        using var f = new CreatureFixture(frameTime: 0.2f);
        f.Player.Transform.Position = new Vector3(5f, -0.6f, 5f); // a start marked half a metre inside a hill
        f.World.StepSeconds(1f);
        Assert.True(f.Controller.m_IsGrounded);
        Assert.InRange(f.Position.Y, -0.02f, 0.05f);
    }

    /// <summary>Terrain rising to the north: 20 m at 25 degrees from z = 4, then a 60 degree wall; flat south of z = 4.</summary>
    private static void Hillside(CreatureFixture f)
    {
        var field = new HeightField(41, 41, 1f, new Vector3(-20, 0, -10));
        for (int j = 0; j < 41; j++)
            for (int i = 0; i < 41; i++)
            {
                float z = j - 10f;
                float h = z <= 4f ? 0f : MathF.Min(z - 4f, 14f) * MathF.Tan(25f * MathF.PI / 180f);
                if (z > 18f) h += (z - 18f) * MathF.Tan(60f * MathF.PI / 180f);
                field[i, j] = h;
            }
        var o = f.World.Create("Hillside");
        o.Layer = Layers.Ground;
        o.AddComponent<TerrainCollider>().HeightField = field;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void RunningUpAHillItNeverSinksIntoItAndAWallTurnsItBack(float frameTime)
    {
        using var f = new CreatureFixture(ground: false, beforePlayer: Hillside, frameTime: frameTime);
        var terrain = f.World.Engine.Scenes.FindObject("Hillside")!.GetComponent<TerrainCollider>()!;
        f.Input.Presses.Add("Run");
        f.Stick(1f);
        float deepest = 0f;
        Assert.False(f.World.StepUntil(() =>
        {
            terrain.TrySampleHeight(f.Position, out float ground);
            deepest = MathF.Min(deepest, f.Position.Y - ground);
            return false;
        }, (int)(14f / frameTime)));
        Assert.True(deepest > -0.2f, $"sank {-deepest:0.00} m into the hill");
        // Up the slope, to the foot of the wall (z = 18), and no further.
        Assert.InRange(f.Position.Z, 15f, 18.5f);
        terrain.TrySampleHeight(f.Position, out float under);
        Assert.InRange(f.Position.Y - under, -0.2f, 0.5f);
    }
}
