using BenchmarkDotNet.Attributes;
using Marshfang.Game;
using Marshfang.Platform;
using Marshfang.Platform.Hosting;

namespace Marshfang.Benchmarks.Core;

/// <summary>
/// One simulated frame of the Swamp as the game runs it headless, with all its herds on the navigation mesh, the
/// crocodile walking, physics with the trees' and creatures' colliders, the animators and the camera rig. The
/// level's budget: at most 2 ms and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class SwampFrameBenchmarks
{
    private HeadlessWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var options = new EngineOptions { LogToConsole = false, Seed = 1 };
        GameSetup.Configure(options);
        _world = new HeadlessWorld(options, 1f / 60f);
        GameSetup.Setup(_world.Engine);
        _world.Engine.Scenes.LoadScene("Swamp");
        _world.Engine.Input.AddSource(new WalkForward());
        _world.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Engine.Step(1f / 60f);

    /// <summary>Keeps the crocodile walking so the frame does real work.</summary>
    private sealed class WalkForward : IInputSource
    {
        public void Poll(InputState input) => input.FeedAxis("Vertical", 1f);
    }
}
