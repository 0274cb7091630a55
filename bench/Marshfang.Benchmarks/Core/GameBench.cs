using Marshfang.Game.Setup;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;

namespace Marshfang.Benchmarks.Core;

/// <summary>What the game benchmarks share: a seeded headless game with all of the game's content and systems.</summary>
public static class GameBench
{
    /// <summary>A headless game stepping 1/60 s, with <paramref name="scene"/> loaded when one is named (no frame run yet).</summary>
    public static HeadlessWorld Start(string? scene = null)
    {
        var options = new EngineOptions { LogToConsole = false, Seed = 1 };
        GameSetup.Configure(options);
        var world = new HeadlessWorld(options, 1f / 60f);
        GameSetup.Setup(world.Engine);
        if (scene != null) world.Engine.Scenes.LoadScene(scene);
        return world;
    }

    /// <summary>Keeps the crocodile walking forward at <paramref name="stick"/> of full speed, so the frames do real work.</summary>
    public sealed class Walk(float stick) : IInputSource
    {
        public void Poll(InputState input) => input.FeedAxis("Vertical", stick);
    }
}
