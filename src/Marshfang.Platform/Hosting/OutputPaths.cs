using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// Checks, before the first frame, that every place a run writes to can be written: the data directory, the
/// report, the screenshot and the sound file. A run that could only fail at its end fails at once with one line
/// instead, and no output may take the place of what the player owns (the save, the preferences, the log, the
/// lock) or of something that is not a plain file (a folder, a pipe, a device, or a link to one).
/// </summary>
public static class OutputPaths
{
    /// <summary>Image formats the window host can write.</summary>
    public static readonly string[] ScreenshotExtensions = { ".png" };

    /// <summary>The engine's own files in the data directory.</summary>
    public static readonly string[] EngineDataFiles =
        { Preferences.FileName, "marshfang.log", "marshfang.previous.log", DataDirectoryLock.FileName };

    private static StringComparer PathComparer => OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase;

    /// <param name="keptFiles">Further files of the data directory the game keeps (the save), by name.</param>
    public static void Check(RunOptions options, string dataDirectory, IEnumerable<string>? keptFiles = null)
    {
        if (File.Exists(dataDirectory)) throw new UsageException($"--data-dir: '{dataDirectory}' is a file, not a folder");
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"--data-dir: cannot create the folder '{dataDirectory}': {ex.Message}");
        }
        RequireWritableFolder("--data-dir", dataDirectory);

        var kept = new Dictionary<string, string>(PathComparer);
        foreach (var name in EngineDataFiles.Concat(keptFiles ?? Array.Empty<string>()))
            kept[FileKinds.Real(Path.Combine(dataDirectory, name))] = name;
        var outputs = new Dictionary<string, string>(PathComparer);

        if (options.ReportPath != null) RequireOutputFile("--report", options.ReportPath, kept, outputs);
        if (options.ScreenshotPath != null)
        {
            var ext = Path.GetExtension(options.ScreenshotPath);
            if (!ScreenshotExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
                throw new UsageException($"--screenshot: cannot write '{options.ScreenshotPath}': screenshots are written as {string.Join(", ", ScreenshotExtensions)} files");
            RequireOutputFile("--screenshot", options.ScreenshotPath, kept, outputs);
        }
        if (options.AudioOutPath != null) RequireOutputFile("--audio-out", options.AudioOutPath, kept, outputs);
    }

    /// <summary>The outputs a run writes beside its data directory, as full paths (for tidying up after a killed run).</summary>
    public static IEnumerable<string> Of(RunOptions options)
    {
        foreach (var p in new[] { options.ReportPath, options.AudioOutPath })
            if (p != null) yield return Path.GetFullPath(p);
    }

    private static void RequireOutputFile(string option, string path, Dictionary<string, string> kept, Dictionary<string, string> outputs)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option}: '{path}' is not a usable path: {ex.Message}");
        }
        bool link = FileKinds.IsLink(full);
        var kind = FileKinds.Of(full, followLinks: true);
        string what = link ? "a link to " : "";
        if (kind == FileKind.Directory) throw new UsageException($"{option}: '{path}' is {what}a folder; name a file");
        if (kind == FileKind.Special)
            throw new UsageException($"{option}: '{path}' is {what}a pipe, a device or a socket, not a file: it would be replaced by one; name a file");
        var real = FileKinds.Real(full);
        if (kept.TryGetValue(real, out var name))
            throw new UsageException($"{option}: '{path}' is the game's {name} in the data directory, which a run never writes over; name another file");
        if (outputs.TryGetValue(real, out var other))
            throw new UsageException($"{option}: '{path}' is also the file of {other}; name another file");
        outputs[real] = option;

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
