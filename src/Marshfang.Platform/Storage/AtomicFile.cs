using System.Text;

namespace Marshfang.Platform.Storage;

/// <summary>Whole-file writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    private static long _counter;

    /// <summary>
    /// Writes to "NAME.PID-N.tmp" beside the file, then renames it into place. The temporary name is unique to the
    /// process and the write, so two writers never share one; a failed write removes its temporary file.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data) => WriteAllBytes(path, data, verify: null);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>; <paramref name="verify"/> gets the written temporary
    /// file before it replaces the old one, and an exception from it keeps the old file.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, Action<string>? verify)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = TempNameFor(full);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(true);
            }
            verify?.Invoke(tmp);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>A temporary name beside <paramref name="fullPath"/> that no other write uses.</summary>
    public static string TempNameFor(string fullPath) =>
        $"{fullPath}.{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}.tmp";

    /// <summary>
    /// Removes the temporary files that writes of a stopped run left in <paramref name="directory"/>
    /// ("NAME.PID-N.tmp" of a process that no longer runs); with <paramref name="forFile"/>, only those of that file
    /// (and its older "NAME.tmp"). Returns how many went. Files that cannot be removed are left.
    /// </summary>
    public static int RemoveStale(string directory, string? forFile = null)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            var prefix = forFile == null ? "*" : Path.GetFileName(forFile);
            candidates = Directory.EnumerateFiles(directory, prefix + ".*.tmp").ToList();
            if (forFile != null && File.Exists(forFile + ".tmp")) candidates = candidates.Append(forFile + ".tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in candidates)
        {
            bool old = forFile != null && file == forFile + ".tmp";
            if (!old && !(WriterOf(file) is int pid && pid != Environment.ProcessId && !IsRunning(pid))) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>The process id in "NAME.PID-N.tmp", or null for another name.</summary>
    internal static int? WriterOf(string file)
    {
        var name = Path.GetFileName(file);
        if (!name.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var stem = name[..^4];
        int dot = stem.LastIndexOf('.');
        if (dot < 0) return null;
        var tag = stem[(dot + 1)..];
        int dash = tag.IndexOf('-');
        if (dash <= 0 || !long.TryParse(tag[(dash + 1)..], System.Globalization.NumberStyles.None, null, out _)) return null;
        return int.TryParse(tag[..dash], System.Globalization.NumberStyles.None, null, out var pid) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { return false; }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Renames a bad file to "NAME.corrupt-TIMESTAMP" beside it and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var target = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        File.Move(path, target);
        return target;
    }
}
