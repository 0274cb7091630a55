using System.Diagnostics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Core;

/// <summary>No per-frame loop runs without bound, whatever a field was set to from code (past the content checks).</summary>
[Collection("Journal")]
public class BoundedFrameTests
{
    private static void WithinASecond(Action frame)
    {
        var clock = Stopwatch.StartNew();
        var run = Task.Run(frame);
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), "the frame did not end");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the frame took {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    [Theory]
    [InlineData(1e-20f)]
    [InlineData(1e-9f)]
    public void A_loop_far_shorter_than_the_frame_wraps_in_one_step(float duration)
    {
        using var world = new HeadlessWorld();
        var go = world.Create("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = duration;
        ps.looping = true;
        ps.rateOverTime = 1e30f;
        ps.bursts = new() { new ParticleBurst { time = 0, count = 5 } };
        ps.Play();
        WithinASecond(() => { for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f); });
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.time, 0f, duration);
        Assert.InRange(ps.particleCount, 1, ps.maxParticles); // bounded by what the system can hold
    }

    [Fact]
    public void The_physics_steps_of_one_frame_are_capped()
    {
        Recorder.Journal.Clear();
        using var w = new HeadlessWorld(frameTime: 1f);
        w.Create("R").AddComponent<Recorder>();
        var t = w.Engine.Time;
        t.MaximumDeltaTime = 1f;
        t.TimeScale = EngineTime.MaxTimeScale;
        t.FixedDeltaTime = 0.0005f; // 200,000 steps of scaled time in one frame, if nothing capped them
        WithinASecond(() => w.Engine.Step(1f));
        Assert.Equal(EngineTime.MaxPhysicsStepsPerFrame, Recorder.Journal.Count(e => e == "R.FixedUpdate"));
        Assert.Equal(0, t.Accumulator); // what did not fit is dropped, not carried into the next frame
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(EngineTime.MaxTimeScale * 2)]
    public void A_time_scale_outside_0_to_100_is_refused(float scale)
    {
        using var w = new HeadlessWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Engine.Time.TimeScale = scale);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }
}
