namespace Marshfang.Game;

/// <summary>Subcommands of the executable that do a job and exit instead of playing.</summary>
public static class GameCommands
{
    /// <summary>Runs a subcommand when <paramref name="args"/> names one; false leaves the arguments to the game.</summary>
    public static bool TryRun(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        exitCode = 0;
        return false;
    }
}
