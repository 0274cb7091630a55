/*
 * Fills a headless world with objects that carry one of four small component kinds, then times a
 * single engine step over them. Setup must run first, since Frame advances the world it built;
 * state therefore carries over from one measured call to the next until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Core;

/// <summary>
/// The cost of one engine frame with many live components: per-frame, per-physics-step and after-update
/// callbacks, plus objects that only hold data. The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessWorld _world = null!;

    [Params(10_000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _world = new HeadlessWorld(1f / 60f);
        for (int i = 0; i < Components; i++)
        {
            var o = _world.Create("Thing" + i);
            // Lays the objects out in rows of 100 on the ground plane: number 250 lands at x 50, z
            // 2.
            o.Transform.Position = new Vector3(i % 100, 0, i / 100);
            // The remainder deals the kinds out evenly, so 10,000 components give 2,500 of each.
            switch (i % 4)
            {
                case 0: o.AddComponent<Bobber>(); break;
                case 1: o.AddComponent<Ticker>(); break;
                case 2: o.AddComponent<Follower>(); break;
                default: o.AddComponent<Inert>(); break;
            }
        }
        _world.Step(120); // starts done, lists settled
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Engine.Step(1f / 60f);

    public sealed class Bobber : Component
    {
        private float _phase;
        protected internal override void Update()
        {
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            // Height is set from the phase rather than added to, so it stays within -1 to 1 and
            // the grid place is kept.
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_phase), p.Z);
        }
    }

    public sealed class Ticker : Component
    {
        public int ticks;
        protected internal override void FixedUpdate() => ticks++;
    }

    public sealed class Follower : Component
    {
        public float sum;
        protected internal override void LateUpdate() => sum += Transform.Position.Y;
    }

    public sealed class Inert : Component
    {
        public float value;
    }
}
