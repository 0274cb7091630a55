namespace Marshfang.Platform.Scenes;

/// <summary>Shortcuts to the log of the current engine (or the console when no engine runs).</summary>
public static class Debug
{
    public static void Log(string text, GameObject? context = null) => Write(LogLevel.Info, text, context);
    public static void LogWarning(string text, GameObject? context = null) => Write(LogLevel.Warning, text, context);
    public static void LogError(string text, GameObject? context = null) => Write(LogLevel.Error, text, context);

    /// <summary>A line of a named category, written only when that category is switched on.</summary>
    public static void LogCategory(string category, string text, GameObject? context = null) =>
        Engine.Current?.Log.Category(category, text, context);

    private static void Write(LogLevel level, string text, GameObject? context)
    {
        var engine = Engine.Current;
        if (engine != null) engine.Log.Write(level, text, context, null);
        else System.Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {text}");
    }
}
