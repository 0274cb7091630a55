using Marshfang.Game.Setup;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Tests;

/// <summary>A headless engine set up the way the game sets itself up: game types, content, code prefabs.</summary>
public static class GameWorld
{
    public static HeadlessWorld Create(float frameTime = 1f / 60f, string? dataDirectory = null, int seed = 1)
    {
        var options = new EngineOptions { DataDirectory = dataDirectory, Seed = seed, LogToConsole = false };
        GameSetup.Configure(options);
        options.ComponentAssemblies.Add(typeof(GameWorld).Assembly);
        options.GameAssemblies.Add(typeof(GameWorld).Assembly);
        var world = new HeadlessWorld(options, frameTime);
        GameSetup.Setup(world.Engine);
        return world;
    }

    /// <summary>A world with a content scene loaded and its start-up frames run.</summary>
    public static HeadlessWorld Load(string scene, float frameTime = 1f / 60f, int frames = 2)
    {
        var world = Create(frameTime);
        world.Engine.Scenes.LoadScene(scene);
        world.Step(frames);
        return world;
    }
}
