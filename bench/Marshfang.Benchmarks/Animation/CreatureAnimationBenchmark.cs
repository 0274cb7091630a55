using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Game.Setup;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Animation;

/// <summary>
/// One frame of animation for a herd of creatures of every kind, walking, running or idling, with foot placement on
/// flat ground, spine bending and root motion: the animation system's AfterUpdate pass (animators, then IK).
/// </summary>
[MemoryDiagnoser]
public class CreatureAnimationBenchmark
{
    private HeadlessWorld _world = null!;
    private AnimationSystem _system = null!;

    [Params(50, 100)]
    public int Creatures;

    private sealed class FlatGround : IRaycaster
    {
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
        {
            hit = default;
            if (direction.Y >= 0 || origin.Y < 0 || origin.Y > maxDistance) return false;
            hit.Point = new Vector3(origin.X, 0, origin.Z);
            hit.Normal = Vector3.UnitY;
            hit.Distance = origin.Y;
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var options = new EngineOptions { LogToConsole = false };
        GameSetup.Configure(options);
        _world = new HeadlessWorld(options);
        _world.Engine.Raycaster = new FlatGround();
        CreatureFactory.RegisterPrefabs(_world.Engine);
        for (int i = 0; i < Creatures; i++)
        {
            var kind = CreatureFactory.Kinds[i % CreatureFactory.Kinds.Length];
            var o = _world.Engine.Instantiate(kind, new Vector3(i % 10 * 5f, 0, i / 10 * 5f));
            var a = o.GetComponent<Animator>()!;
            a.ApplyRootMotion = false;
            switch (i % 3)
            {
                case 0:
                    if (a.HasState(0, "Locomotion") || a.HasState(0, "None")) { a.SetFloat("Walk", 0.5f); a.SetFloat("Run", 3); }
                    else a.Play("walk");
                    break;
                case 1:
                    if (a.HasState(0, "run")) a.Play("run");
                    else { a.SetFloat("Walk", 1f); a.SetFloat("Run", 100); }
                    break;
            }
        }
        _world.Step(10);
        _system = _world.Engine.GetSystem<AnimationSystem>()!;
    }

    /// <summary>The animation pass of one 60 fps frame.</summary>
    [Benchmark]
    public void AnimateFrame() => _system.AfterUpdate(1f / 60f);

    /// <summary>A whole headless engine frame with the herd (updates, animation, after-updates).</summary>
    [Benchmark]
    public void EngineFrame() => _world.Step();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
