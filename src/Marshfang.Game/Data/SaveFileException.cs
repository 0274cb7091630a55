namespace Marshfang.Game.Data;

/// <summary>A save file that cannot be read as a progress record: what is wrong and at which byte.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(long offset, string problem)
        : base($"at byte {offset}: {problem}")
    {
        Offset = offset;
        Problem = problem;
    }

    /// <summary>Where in the file the fault was found (0-based).</summary>
    public long Offset { get; }

    /// <summary>The fault without its position.</summary>
    public string Problem { get; }
}
