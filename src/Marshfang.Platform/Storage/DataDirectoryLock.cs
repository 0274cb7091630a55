namespace Marshfang.Platform.Storage;

/// <summary>
/// Held by a run of the game (<see cref="Hosting.GameRun"/>) for its whole life: one running game per data directory. The lock is the operating
/// system's on "marshfang.lock" (opened for exclusive use), so it goes away with the process, even one that was
/// killed; the file itself stays.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "marshfang.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="directory"/>, or throws <see cref="DataDirectoryInUseException"/>.</summary>
    public static DataDirectoryLock Take(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException) { } // the lock is what counts, not the note of who holds it
            return new DataDirectoryLock(fs);
        }
        catch (IOException ex) when (File.Exists(path))
        {
            throw new DataDirectoryInUseException(directory, ex);
        }
    }

    public void Dispose() => _file.Dispose();
}
