using System.Runtime.InteropServices;

namespace Marshfang.Platform.Storage;

/// <summary>
/// Held by a run of the game (<see cref="Hosting.GameRun"/>) for its whole life: one running game per data directory.
/// The lock is the operating system's, on an open handle, so it goes away with the process, even one that was
/// killed, and does not depend on any file being there: on Linux and macOS an exclusive <c>flock</c> on the data
/// directory itself (a lock on "marshfang.lock" would be on that file only, and a second game would lock a new
/// file of the same name once the first one's was deleted); on Windows "marshfang.lock" opened for exclusive use,
/// which nobody can delete while it is open. "marshfang.lock" holds the holder's process id, as a note.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "marshfang.lock";

    private readonly DirectoryHandle? _directory;
    private readonly FileStream _file;

    private DataDirectoryLock(DirectoryHandle? directory, FileStream file)
    {
        _directory = directory;
        _file = file;
    }

    /// <summary>Takes the lock of <paramref name="directory"/>, or throws <see cref="DataDirectoryInUseException"/>.</summary>
    public static DataDirectoryLock Take(string directory)
    {
        DirectoryHandle? dir = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            dir = DirectoryHandle.Open(directory);
            if (dir != null && !dir.TryLock())
            {
                dir.Dispose();
                throw new DataDirectoryInUseException(directory, new IOException("the data directory is locked"));
            }
        }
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
            catch (IOException) { } // the lock is what counts, not the note of who holds it (a full disk, say)
            return new DataDirectoryLock(dir, fs);
        }
        catch (IOException ex) when (File.Exists(path))
        {
            dir?.Dispose();
            throw new DataDirectoryInUseException(directory, ex);
        }
        catch
        {
            dir?.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _file.Dispose();
        _directory?.Dispose();
    }

    /// <summary>An open handle on a directory, for <c>flock</c>; closing it lets the lock go.</summary>
    private sealed class DirectoryHandle : IDisposable
    {
        private const int LockExclusive = 2, LockNonBlocking = 4;
        // Not handed down to programs the game starts (a browser), which would hold the lock after the game ends.
        private const int CloseOnExecLinux = 0x80000, CloseOnExecBsd = 0x1000000;
        private const int WouldBlock = 11, WouldBlockBsd = 35;

        private int _fd;

        private DirectoryHandle(int fd) => _fd = fd;

        /// <summary>The directory opened for reading, or null where the C library cannot be reached.</summary>
        public static DirectoryHandle? Open(string directory)
        {
            int fd;
            try { fd = OperatingSystem.IsLinux() ? Linux.open(directory, CloseOnExecLinux) : Bsd.open(directory, CloseOnExecBsd); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
            if (fd < 0) throw new IOException($"cannot open the data directory {directory} (error {Marshal.GetLastPInvokeError()})");
            return new DirectoryHandle(fd);
        }

        public bool TryLock()
        {
            int r = OperatingSystem.IsLinux() ? Linux.flock(_fd, LockExclusive | LockNonBlocking) : Bsd.flock(_fd, LockExclusive | LockNonBlocking);
            if (r == 0) return true;
            int error = Marshal.GetLastPInvokeError();
            if (error is WouldBlock or WouldBlockBsd) return false;
            throw new IOException($"cannot lock the data directory (error {error})");
        }

        public void Dispose()
        {
            if (_fd < 0) return;
            if (OperatingSystem.IsLinux()) Linux.close(_fd);
            else Bsd.close(_fd);
            _fd = -1;
        }

        private static class Linux
        {
            private const string C = "libc.so.6";
            [DllImport(C, SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
            [DllImport(C, SetLastError = true)] public static extern int flock(int fd, int operation);
            [DllImport(C, SetLastError = true)] public static extern int close(int fd);
        }

        private static class Bsd
        {
            private const string C = "libc";
            [DllImport(C, SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
            [DllImport(C, SetLastError = true)] public static extern int flock(int fd, int operation);
            [DllImport(C, SetLastError = true)] public static extern int close(int fd);
        }
    }
}
