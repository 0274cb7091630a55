/*
 * Checks that TweenAnimation plays its steps by id, on real time, and can be finished early or
 * started over. Each test takes a fresh HeadlessWorld of 0.1 s steps from Box, starts an id with
 * Restart, advances with world.Step and reads the panel's position, alpha and scale. The caller of
 * Box owns the world and has to dispose it.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.UI;

namespace Marshfang.Platform.Tests.Timeline;

public class TweenTests
{
    private static (HeadlessWorld, TweenAnimation, Panel) Box()
    {
        var world = new HeadlessWorld(0.1f);
        var o = world.Create("Box");
        var panel = o.AddComponent<Panel>();
        var tween = o.AddComponent<TweenAnimation>();
        // Two steps share the id "Open", so one Restart starts both; the fade fills 0.5 s to 1 s,
        // the second half of the move.
        tween.Tweens.Add(new TweenStep { Id = "Open", Kind = TweenKind.Move, From = new Vector3(0, 200, 0), To = Vector3.Zero, Duration = 1, Ease = TweenEase.Linear });
        tween.Tweens.Add(new TweenStep { Id = "Open", Kind = TweenKind.Fade, From = Vector3.Zero, To = Vector3.One, Duration = 0.5f, Delay = 0.5f, Ease = TweenEase.Linear });
        tween.Tweens.Add(new TweenStep { Id = "Close", Kind = TweenKind.Scale, From = Vector3.One, To = new Vector3(0.5f), Duration = 1, Ease = TweenEase.Linear });
        return (world, tween, panel);
    }

    [Fact]
    public void Restart_by_id_runs_only_those_tweens_from_their_start_over_their_time()
    {
        var (world, tween, panel) = Box();
        using var _ = world;
        tween.Restart("Open");
        Assert.Equal(200f, panel.anchoredPosition.Y);
        world.Step(5); // 0.5 s, counted in real time
        Assert.Equal(100f, panel.anchoredPosition.Y, 3);
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.alpha, 3); // still in its delay
        world.Engine.Time.TimeScale = 0f;
        world.Step(3);
        // 0.8 s have passed although TimeScale is 0: (0.8 - 0.5 delay) / 0.5 duration = 0.6.
        Assert.Equal(0.6f, panel.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale); // the other id never ran
        // This brings the total to 1.1 s, past the end of both steps.
        world.Step(3);
        Assert.False(tween.IsRunning("Open"));
        Assert.Equal(Vector3.Zero, new Vector3(panel.anchoredPosition, 0));
    }

    [Fact]
    public void Complete_moves_running_tweens_to_their_end_and_a_restart_starts_over()
    {
        var (world, tween, panel) = Box();
        using var _ = world;
        tween.Restart("Close");
        world.Step(2);
        tween.Complete();
        Assert.Equal(new Vector3(0.5f), panel.Transform.LocalScale);
        Assert.False(tween.IsRunning());
        world.Step(2);
        Assert.Equal(new Vector3(0.5f), panel.Transform.LocalScale);
        tween.Restart("Close");
        // Read with no Step in between: Restart itself puts the start value back.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }
}
