using BenchmarkDotNet.Attributes;
using Marshfang.Benchmarks.Core;
using Marshfang.Game.UI;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.FrontEnd;

/// <summary>
/// A whole frame of the title screens with the pointer over a button (the menu over its circling swamp view; the
/// level selection with the in-house promotion card up, which checks every frame that it covers no button), and the
/// loading of the menu scene. The frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrontEndBenchmarks
{
    private HeadlessWorld _world = null!;

    private static HeadlessWorld NewWorld()
    {
        var world = GameBench.Start();
        return world;
    }

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        _world = NewWorld();
        _world.Engine.Scenes.LoadScene("Menu");
        _world.Step(120);
        _world.Engine.GetSystem<Marshfang.Platform.UI.UISystem>()!.SetPointer(new System.Numerics.Vector2(300, 228), false);
        _world.Step(2);
    }

    [GlobalSetup(Target = nameof(LevelSelectionWithPromotionFrame))]
    public void SetupLevels()
    {
        _world = NewWorld();
        _world.Engine.Prefs.SetInt("Show_Ads", 1);
        _world.Engine.Scenes.LoadScene("Menu");
        _world.Step(5);
        GameObject.Find("Menu")!.GetComponent<Menuscript>()!.play();
        _world.StepUntil(() => _world.Engine.Scenes.ActiveScene.Name == "LevelSelection", 600);
        _world.Step(120);
        _world.Engine.GetSystem<Marshfang.Platform.UI.UISystem>()!.SetPointer(new System.Numerics.Vector2(205, 270), false);
        _world.Step(2);
    }

    [GlobalCleanup(Targets = new[] { nameof(MenuFrame), nameof(LevelSelectionWithPromotionFrame) })]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void MenuFrame() => _world.Step();

    [Benchmark]
    public void LevelSelectionWithPromotionFrame() => _world.Step();

    [Benchmark]
    public void LoadMenu()
    {
        using var world = NewWorld();
        world.Engine.Scenes.LoadScene("Menu");
        world.Step(2);
    }
}
