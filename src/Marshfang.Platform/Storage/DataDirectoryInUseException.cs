/*
 * Raised by DataDirectoryLock.Take when opening the lock file fails although the file exists;
 * handlers for IOException catch it too.
 */
namespace Marshfang.Platform.Storage;

/// <summary>Another running game holds the data directory.</summary>
public sealed class DataDirectoryInUseException : IOException
{
    public DataDirectoryInUseException(string directory, Exception inner)
        : base($"data directory {directory} is in use by another running Marshfang; close it or choose another --data-dir", inner)
    {
        Directory = directory;
    }

    public string Directory { get; }
}
