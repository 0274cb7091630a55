/*
 * Checks how many particles a ParticleSystem holds over time and where they start. Make builds a
 * system with its settings applied before activation, then the tests emit by hand or step a
 * HeadlessWorld with a fixed frame time. Long lifetimes are used where a count should show
 * emission alone, with no deaths mixed in.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// The object is inactive while the component is added and set up, so playOnAwake and the other
    /// settings are in place when it wakes. The rate is zeroed first, so a test gets continuous
    /// emission only if its setup asks for it.
    /// </summary>
    private static ParticleSystem Make(HeadlessWorld world, Action<ParticleSystem>? setup = null)
    {
        var go = world.Create("Fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emit_adds_that_many_at_once_up_to_the_maximum()
    {
        using var world = new HeadlessWorld();
        var ps = Make(world, p => { p.maxParticles = 50; p.playOnAwake = false; });
        ps.Emit(30);
        Assert.Equal(30, ps.particleCount);
        // 30 + 30 would be 60, so the second call is cut to the 20 that still fit under the
        // maximum.
        ps.Emit(30);
        Assert.Equal(50, ps.particleCount);
        Assert.False(ps.isPlaying); // emitting does not start the system
    }

    [Fact]
    public void Bursts_fire_at_their_time_and_again_each_loop()
    {
        using var world = new HeadlessWorld(frameTime: 0.1f);
        var ps = Make(world, p =>
        {
            p.duration = 1f; p.looping = true; p.startLifetime = 5f;
            // The burst time lies between two frames, so it is due in the fifth step and, one loop
            // later, at 1.45 s. The lifetime of 5 s keeps the first 20 alive to be counted with
            // the second.
            p.bursts = new() { new ParticleBurst { time = 0.45f, count = 20 } };
        });
        world.Step(4); // 0.4 s
        Assert.Equal(0, ps.particleCount);
        world.Step(1); // 0.5 s
        Assert.Equal(20, ps.particleCount);
        world.Step(10); // 1.5 s: the second loop's burst
        Assert.Equal(40, ps.particleCount);
    }

    [Fact]
    public void A_single_run_stops_by_itself_and_its_particles_die()
    {
        using var world = new HeadlessWorld(frameTime: 0.1f);
        var ps = Make(world, p => { p.duration = 0.5f; p.looping = false; p.rateOverTime = 20; p.startLifetime = 0.4f; });
        world.Step(3);
        Assert.True(ps.particleCount > 0);
        // Emission ends at 0.5 s and the last particles live 0.4 s more, so 2.3 s in total is well
        // past both.
        world.Step(20);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Rate_over_time_emits_the_expected_number_and_stop_halts_emission()
    {
        using var world = new HeadlessWorld(frameTime: 0.05f);
        var ps = Make(world, p => { p.rateOverTime = 10; p.startLifetime = 100; p.duration = 100; });
        world.StepSeconds(2f);
        // 10 per second for 2 s gives 20, with one either way allowed for rounding of frame times.
        Assert.InRange(ps.particleCount, 19, 21);
        ps.Stop();
        int n = ps.particleCount;
        world.StepSeconds(1f);
        // Stop on its own leaves living particles in place; the clear option below removes them.
        Assert.Equal(n, ps.particleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_start_at_the_system_and_move_along_its_up_axis()
    {
        using var world = new HeadlessWorld(frameTime: 0.1f);
        // Zero cone angle and radius remove the spread, so all five particles share one start
        // point and one direction.
        var ps = Make(world, p => { p.playOnAwake = false; p.coneAngle = 0; p.radius = 0; p.gravityModifier = 0; p.drag = 0; p.startSpeed = 1; });
        ps.Transform.Position = new Vector3(10, 2, -3);
        ps.Transform.Rotation = EulerAngles.ToQuaternion(0, 0, -90); // up axis turned towards +X or -X
        ps.Emit(5);
        foreach (var p in ps.Particles)
        {
            Assert.True(Vector3.Distance(p.Position, new Vector3(10, 2, -3)) < 1e-4f);
            Assert.True(MathF.Abs(p.Velocity.X) > 0.6f && MathF.Abs(p.Velocity.Y) < 1e-3f);
        }
    }

    [Fact]
    public void Trails_emit_by_distance_moved()
    {
        using var world = new HeadlessWorld(frameTime: 0.1f);
        var ps = Make(world, p => { p.ApplyStyleDefaults(ParticleStyle.Trail); p.startLifetime = 100; p.duration = 100; });
        world.Step(5);
        Assert.Equal(0, ps.particleCount); // standing still
        // Each round moves the system before stepping, because the distance covered since the last
        // step is what produces particles.
        for (int i = 0; i < 10; i++) { ps.Transform.Position += new Vector3(0.5f, 0, 0); world.Step(); }
        Assert.InRange(ps.particleCount, 19, 21); // 5 m at 4 per metre
    }
}
