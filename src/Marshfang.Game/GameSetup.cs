using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>Wires the game layer into an engine: its component types, its content, its systems.</summary>
public static class GameSetup
{
    public static void Configure(EngineOptions options)
    {
        var game = typeof(GameSetup).Assembly;
        if (!options.ComponentAssemblies.Contains(game)) options.ComponentAssemblies.Add(game);
        if (!options.GameAssemblies.Contains(game)) options.GameAssemblies.Add(game);
        options.ContentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Registers the game's systems once the engine exists.</summary>
    public static void Setup(Engine engine)
    {
        DataManager.Ensure(engine);
    }
}
