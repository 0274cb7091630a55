namespace Marshfang.Platform.Hosting;

/// <summary>
/// Checks, before the first frame, that every place a run writes to can be written: the data directory, the
/// report and the screenshot. A run that could only fail at its end fails at once with one line instead.
/// </summary>
public static class OutputPaths
{
    /// <summary>Image formats the window host can write.</summary>
    public static readonly string[] ScreenshotExtensions = { ".png" };

    public static void Check(RunOptions options, string dataDirectory)
    {
        if (File.Exists(dataDirectory)) throw new UsageException($"--data-dir: '{dataDirectory}' is a file, not a folder");
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"--data-dir: cannot create the folder '{dataDirectory}': {ex.Message}");
        }
        RequireWritableFolder("--data-dir", dataDirectory);

        if (options.ReportPath != null) RequireWritableFile("--report", options.ReportPath);
        if (options.ScreenshotPath != null)
        {
            var ext = Path.GetExtension(options.ScreenshotPath);
            if (!ScreenshotExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
                throw new UsageException($"--screenshot: cannot write '{options.ScreenshotPath}': screenshots are written as {string.Join(", ", ScreenshotExtensions)} files");
            RequireWritableFile("--screenshot", options.ScreenshotPath);
        }
    }

    private static void RequireWritableFile(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option}: '{path}' is not a usable path: {ex.Message}");
        }
        if (Directory.Exists(full)) throw new UsageException($"{option}: '{path}' is a folder; name a file");
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) throw new UsageException($"{option}: '{path}' has no folder to be written in");
        if (File.Exists(dir)) throw new UsageException($"{option}: cannot write '{path}': '{dir}' is a file, not a folder");
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"{option}: cannot create the folder of '{path}': {ex.Message}");
        }
        RequireWritableFolder(option, dir);
    }

    /// <summary>Creates and removes a file in <paramref name="dir"/>: the only sure test that it can be written.</summary>
    private static void RequireWritableFolder(string option, string dir)
    {
        var probe = AtomicFile.TempNameFor(Path.Combine(dir, ".marshfang-write-check"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option}: cannot write in '{dir}': {ex.Message}");
        }
    }
}
