using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Cameras;

/// <summary>
/// One frame of an otherwise empty world with a brain update (choosing the live camera, updating every enabled camera with ground clearance rays,
/// a running shake and a blend) with a level's worth of cameras. The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CameraBrainBenchmarks
{
    private HeadlessWorld _world = null!;
    private CameraBrain _brain = null!;
    private ImpulseSource _shaker = null!;
    private VirtualCamera _focus = null!;
    private int _frame;

    [Params(4, 32)]
    public int Cameras;

    private sealed class FlatGround : IRaycaster
    {
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
        {
            hit = default;
            if (origin.Y < 0 || direction.Y >= -1e-6f) return false;
            float t = origin.Y / -direction.Y;
            if (t >= maxDistance) return false;
            hit = new RayHit { Distance = t, Point = origin + direction * t, Normal = Vector3.UnitY };
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new HeadlessWorld(1f / 60f);
        _world.Engine.Raycaster = new FlatGround();
        _brain = _world.Create("Main Camera").AddComponent<CameraBrain>();
        _brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.5f);
        var croc = _world.Create("Croc");
        for (int i = 0; i < Cameras; i++)
        {
            var cam = _world.Create("Orbit" + i).AddComponent<OrbitCamera>();
            cam.Follow = croc.Transform;
            cam.LookAt = croc.Transform;
            cam.Priority = i;
            cam.GameObject.AddComponent<ImpulseListener>();
        }
        _focus = _world.Create("Focus").AddComponent<VirtualCamera>();
        _focus.LookAt = croc.Transform;
        _focus.Priority = -1;
        _shaker = croc.AddComponent<ImpulseSource>();
        _world.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void BrainFrame()
    {
        // A shake every half second and a focus shot that comes and goes: blends keep starting and ending.
        if (_frame % 30 == 0) _shaker.GenerateImpulse();
        if (_frame % 90 == 0) _focus.Priority = _focus.Priority < 0 ? 100 : -1;
        _frame++;
        _world.Step(); // the brain updates after the frame's late updates
    }
}
