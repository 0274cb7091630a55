using System.Numerics;
using Marshfang.Platform.Animation;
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
    [InlineData("walk", 0.125f, 1.5f)]
    public void AFootOnTheGroundMovesUnderTwoCentimetresAFrameAndTheGaitKeepsItsSpeed(string gait, float frameTime, float speed)
    {
        var (slide, measured) = Walk(gait, frameTime);
        Assert.True(slide < 0.02f, $"{gait} at {1f / frameTime:F0} fps: a foot on the ground moved {slide * 100:F1} cm in a frame");
        Assert.InRange(measured, speed * 0.95f, speed * 1.05f);
    }

    /// <summary>
    /// A four-legged animal walking over flat ground the way its herd behaviour moves it: carried along at the
    /// walk clip's own speed, the clip only showing the gait. The largest move of a foot on the ground in a frame.
    /// </summary>
    private static float AnimalWalk(string kind, float frameTime)
    {
        using var f = new CreatureFixture(frameTime: frameTime);
        var animal = f.World.Engine.Instantiate(kind, new Vector3(4, 0, 0), Quaternion.Identity);
        var anim = animal.GetComponent<Animator>()!;
        anim.ApplyRootMotion = false;
        var legs = new[] { "FrontLeftFoot", "FrontRightFoot", "HindLeftFoot", "HindRightFoot" };
        var bones = legs.Select(n => animal.Transform.FindDeep(n)!).ToArray();
        f.World.Step(10);
        var standing = bones.Select(b => b.Position.Y).ToArray();
        var walk = anim.FindClip("walk")!;
        float speed = walk.RootDelta(0f, 1f).Position.Length() / walk.Length;
        anim.CrossFadeInFixedTime("walk", 0.1f);
        float slide = 0f;
        var last = bones.Select(b => b.Position).ToArray();
        for (int k = 0; k < (int)(4f / frameTime); k++)
        {
            animal.Transform.Position += Vector3.UnitZ * speed * frameTime;
            f.World.Step();
            for (int i = 0; i < bones.Length; i++)
            {
                var p = bones[i].Position;
                float tall = standing[i] + 0.01f * MathF.Max(1f, standing[i] * 4f);
                if (k > (int)(1f / frameTime) && p.Y < tall && last[i].Y < tall)
                    slide = MathF.Max(slide, new Vector2(p.X - last[i].X, p.Z - last[i].Z).Length());
                last[i] = p;
            }
        }
        return slide;
    }

    // The herd behaviour plays the walk at the rate its pace asks, so at the clip's own speed it is as drawn.
    [Theory]
    [InlineData("Sheep")]
    [InlineData("Cow")]
    [InlineData("Zebra")]
    [InlineData("Fox")]
    [InlineData("Elephant")]
    public void AWalkingAnimalsFeetStayWhereTheyComeDown(string kind)
    {
        float slide = AnimalWalk(kind, 1f / 60f);
        Assert.True(slide < 0.02f, $"{kind}: a foot on the ground moved {slide * 100:F1} cm in a frame");
    }
}
