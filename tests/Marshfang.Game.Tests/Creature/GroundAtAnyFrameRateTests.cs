using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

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

    /// <summary>Walks 2 s, runs on for 3 s with the stick to the right for 1.5 s of it, hops, and returns where it ended and its path.</summary>
    private static (Vector3 End, float Yaw, float Path) Walk(float frameTime)
    {
        using var f = new CreatureFixture(frameTime: frameTime);
        int Frames(float seconds) => (int)MathF.Round(seconds / frameTime);
        float path = 0f;
        var last = f.Position;
        void For(float seconds)
        {
            for (int i = 0; i < Frames(seconds); i++)
            {
                f.World.Step();
                path += Vector2.Distance(new(last.X, last.Z), new(f.Position.X, f.Position.Z));
                last = f.Position;
            }
        }
        f.Stick(1f);
        For(2f);
        f.Input.Presses.Add("Run");
        f.Stick(1f, 1f);
        For(1.5f);
        f.Stick(1f);
        For(1f);
        f.Input.Presses.Add("Jump");
        For(1.5f);
        return (f.Position, f.Yaw, path);
    }

    // The same input at 8, 30, 60 and 144 frames a second: the same path, within 3 % of its length.
    [Theory]
    [InlineData(1f / 8f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void TheSameWalkEndsInTheSamePlaceAtAnyFrameRate(float frameTime)
    {
        var reference = Walk(1f / 60f);
        var run = Walk(frameTime);
        Assert.True(reference.Path > 10f, $"walked only {reference.Path} m");
        float apart = Vector3.Distance(reference.End, run.End);
        Assert.True(apart < 0.03f * reference.Path, $"{apart:0.00} m apart after {reference.Path:0.0} m");
        Assert.InRange(run.Path / reference.Path, 0.97f, 1.03f);
        Assert.InRange(EulerAngles.WrapSigned(run.Yaw - reference.Yaw), -3f, 3f);
    }
}
