using System.Runtime.InteropServices;

namespace Marshfang.Platform.Storage;

/// <summary>What a path names on disk, as far as writing a file there is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A pipe, a device or a socket: replacing it with a file would break whoever uses it.</summary>
    Special,
    /// <summary>The kind could not be told (an operating system this does not know): treated as a regular file.</summary>
    Unknown,
}

/// <summary>File kinds and real paths, which .NET does not tell on Linux and macOS.</summary>
public static class FileKinds
{
    private const int TypeMask = 0xF000, TypeDirectory = 0x4000, TypeRegular = 0x8000, TypeLink = 0xA000;

    /// <summary>The kind of <paramref name="path"/> itself (a symbolic link is not followed: see <see cref="IsLink"/>).</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        int? mode = Mode(path, followLinks);
        if (mode == null)
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        }
        if (mode < 0) return FileKind.Missing;
        return (mode.Value & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            TypeLink => FileKind.Regular, // only seen when not following; the caller asks IsLink for that
            _ => FileKind.Special,
        };
    }

    /// <summary>True when <paramref name="path"/> is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The path with every symbolic link in it resolved, as far as it exists (the missing rest is appended as
    /// given): two names of one file compare equal.
    /// </summary>
    public static string Real(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) return full;
        var missing = new Stack<string>();
        var existing = full;
        while (!string.IsNullOrEmpty(existing) && Of(existing, followLinks: false) == FileKind.Missing && !IsLink(existing))
        {
            missing.Push(Path.GetFileName(existing));
            existing = Path.GetDirectoryName(existing);
        }
        if (string.IsNullOrEmpty(existing)) return full;
        var real = RealPath(existing) ?? existing;
        while (missing.Count > 0) real = Path.Combine(real, missing.Pop());
        return real;
    }

    /// <summary>st_mode of the file, -1 when it does not exist, null when it cannot be asked here.</summary>
    private static int? Mode(string path, bool followLinks)
    {
        int offset, width;
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64) (offset, width) = (24, 4);
        else if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64) (offset, width) = (16, 4);
        else return null; // macOS's struct stat differs between its two inode sizes: not asked there

        Span<byte> buffer = stackalloc byte[512]; // larger than any struct stat
        int r;
        try
        {
            unsafe
            {
                fixed (byte* b = buffer)
                {
                    r = followLinks ? Linux.stat(path, b) : Linux.lstat(path, b);
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (r != 0) return -1;
        return width == 4 ? BitConverter.ToInt32(buffer[offset..]) : BitConverter.ToUInt16(buffer[offset..]);
    }

    private static string? RealPath(string path)
    {
        try
        {
            IntPtr p = OperatingSystem.IsLinux() ? Linux.realpath(path, IntPtr.Zero) : Mac.realpath(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally
            {
                if (OperatingSystem.IsLinux()) Linux.free(p);
                else Mac.free(p);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static unsafe class Linux
    {
        private const string C = "libc.so.6";
        [DllImport(C)] public static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);
        [DllImport(C)] public static extern int lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);
        [DllImport(C)] public static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);
        [DllImport(C)] public static extern void free(IntPtr p);
    }

    private static class Mac
    {
        private const string C = "libc";
        [DllImport(C)] public static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);
        [DllImport(C)] public static extern void free(IntPtr p);
    }
}
