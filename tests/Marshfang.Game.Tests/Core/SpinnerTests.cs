using System.Diagnostics;
using System.Numerics;
using Marshfang.Game.Core;
using Marshfang.Platform.Hosting;

namespace Marshfang.Game.Tests.Core;

public class SpinnerTests
{
    private static void WithinASecond(Action frames)
    {
        var clock = Stopwatch.StartNew();
        var run = Task.Run(frames);
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), "the spinner did not finish its frames");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    [Theory]
    [InlineData(90f, 0, 90f)]          // a quarter turn in one second
    [InlineData(720f, 2, 0f)]          // two whole turns counted
    [InlineData(-90f, 0, 270f)]        // backwards wraps to the same pose
    [InlineData(float.MaxValue, -1, -1f)] // set from code past any sound value: still one step a frame
    public void Turns_are_counted_by_division_whatever_the_speed(float speed, int turns, float angle)
    {
        using var w = new HeadlessWorld(frameTime: 0.1f);
        var spinner = w.Create("Post").AddComponent<Spinner>();
        spinner.degreesPerSecond = speed;
        WithinASecond(() => w.Step(10));
        if (turns < 0)
        {
            Assert.True(spinner.turns > 0);
            return;
        }
        Assert.Equal(turns, spinner.turns);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.Rotation)) > 0.9999f, $"{spinner.Transform.Rotation}");
    }
}
