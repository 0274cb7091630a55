using System.Text;
using System.Text.Json;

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
