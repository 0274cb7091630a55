using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.Rendering;

namespace Marshfang.Game.Tests.Creature;

/// <summary>The crocodile's feet stay where they come down while they carry it, at every gait and display rate.</summary>
[Collection("Game")]
public class StrideTests
{
    private static readonly string[] Feet = { "FrontLeftFoot", "FrontRightFoot", "HindLeftFoot", "HindRightFoot" };

    /// <summary>
    /// Walks, runs or sneaks on flat ground for three seconds after two to settle, and gives the largest move (metres,
    /// along the ground) of a foot from one drawn frame to the next while it stood on the ground in both, and the body's speed.
    /// </summary>
    private static (float slide, float speed) Walk(string gait, float frameTime)
    {
        using var f = new CreatureFixture(frameTime: frameTime);
        var bones = Feet.Select(n => f.Player.Transform.FindDeep(n)!).ToArray();
        f.World.Step(10);
        // Standing still, each foot's height is its height on the ground.
        var standing = bones.Select(b => RenderPose.Position(b).Y).ToArray();
        f.Stick(1f);
        if (gait == "run") f.Input.Presses.Add("Run");
        if (gait == "sneak") f.Input.Presses.Add("Sneak");
        f.World.Step((int)(2f / frameTime));
        var last = bones.Select(RenderPose.Position).ToArray();
        var start = RenderPose.Position(f.Player.Transform);
        int frames = (int)(3f / frameTime);
        float slide = 0f;
        for (int k = 0; k < frames; k++)
        {
            f.World.Step();
            for (int i = 0; i < bones.Length; i++)
            {
                var p = RenderPose.Position(bones[i]);
                bool down = p.Y < standing[i] + 0.005f && last[i].Y < standing[i] + 0.005f;
                if (down) slide = MathF.Max(slide, new Vector2(p.X - last[i].X, p.Z - last[i].Z).Length());
                last[i] = p;
            }
        }
        var end = RenderPose.Position(f.Player.Transform);
        return (slide, new Vector2(end.X - start.X, end.Z - start.Z).Length() / (frames * frameTime));
    }

    [Theory]
    [InlineData("walk", 1f / 60f, 1.5f)]
    [InlineData("run", 1f / 60f, 5f)]
    [InlineData("sneak", 1f / 60f, 0.75f)]
    [InlineData("walk", 1f / 30f, 1.5f)]
    [InlineData("run", 1f / 144f, 5f)]
    public void AFootOnTheGroundMovesUnderTwoCentimetresAFrameAndTheGaitKeepsItsSpeed(string gait, float frameTime, float speed)
    {
        var (slide, measured) = Walk(gait, frameTime);
        Assert.True(slide < 0.02f, $"{gait} at {1f / frameTime:F0} fps: a foot on the ground moved {slide * 100:F1} cm in a frame");
        Assert.InRange(measured, speed * 0.95f, speed * 1.05f);
    }
}
