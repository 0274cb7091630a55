using System.Reflection;

namespace Marshfang.Platform.Scenes;

public sealed class EngineOptions
{
    /// <summary>Where preferences, the save file and the log live. Null: nothing is written to disk.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Folder holding scenes/, prefabs/, assets/, creatures/. Default: "content" beside the program.</summary>
    public string? ContentRoot { get; set; }

    public int Seed { get; set; }

    /// <summary>Assemblies whose component and asset types content files may name. The platform's own is always included.</summary>
    public List<Assembly> ComponentAssemblies { get; } = new();

    /// <summary>Assemblies whose components' public operations level events may call.</summary>
    public List<Assembly> GameAssemblies { get; } = new();

    public bool LogToConsole { get; set; } = true;

    /// <summary>
    /// Files of the data directory that the game keeps for the player (the save file), by name: no output a run is
    /// asked for (a report, a sound file) may be written over them. The engine's own (preferences, log, lock) are
    /// always kept.
    /// </summary>
    public List<string> KeptDataFiles { get; } = new();
}
