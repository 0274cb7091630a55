using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.Hud;
using Marshfang.Game.Missions;
using Marshfang.Platform.Hosting;

namespace Marshfang.Benchmarks.Flow;

/// <summary>
/// The HUD's share of a frame (the hub's per-frame run of <see cref="UIManager"/>, and the UI layout and pointer
/// pass over the whole HUD canvas) once the level plays; it must allocate nothing. And the time to load GamePlay
/// with its Swamp scenery until the mission runs, the way the game loads it.
/// </summary>
[MemoryDiagnoser]
public class LevelFlowBenchmarks
{
    private HeadlessWorld _world = null!;
    private UIManager _hud = null!;
    private Marshfang.Platform.UI.UISystem _ui = null!;

    private static HeadlessWorld NewWorld()
    {
        var world = GameBench.Start();
        return world;
    }

    [GlobalSetup(Targets = new[] { nameof(HudFrame) })]
    public void SetupHud()
    {
        _world = NewWorld();
        _world.Engine.Scenes.LoadScene("GamePlay");
        _world.StepUntil(() => ActivityManager.Instance?.currentActivity != null, 600);
        _world.Step(180);
        _hud = UIManager.Instance!;
        _ui = _world.Engine.GetSystem<Marshfang.Platform.UI.UISystem>()!;
        _ui.SetPointer(new System.Numerics.Vector2(1228, 48), false); // hovering the pause button
    }

    [GlobalCleanup(Targets = new[] { nameof(HudFrame) })]
    public void CleanupHud() => _world.Dispose();

    [Benchmark]
    public void HudFrame()
    {
        _hud.TickUpdate();
        _ui.AfterUpdate(1f / 60f);
    }

    [Benchmark]
    public void LoadGamePlayWithScenery()
    {
        using var world = NewWorld();
        world.Engine.Scenes.LoadScene("GamePlay");
        world.StepUntil(() => ActivityManager.Instance?.currentActivity != null, 600);
    }
}
