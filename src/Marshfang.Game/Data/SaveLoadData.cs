using System.Runtime.CompilerServices;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.Data;

/// <summary>
/// Writes the progress record to, and reads it from, the save file in the engine's data directory.
/// A save is written whole to a temporary file and renamed over the old one, so a failed write keeps the previous
/// file. A file that cannot be read as a record is renamed aside (never deleted) and logged.
/// An engine without a data directory keeps its save in memory for the run.
/// </summary>
public static class SaveLoadData
{
    public const string fileName = "Quillmote.Data";

    private static readonly ConditionalWeakTable<Engine, byte[]> MemoryFiles = new();

    /// <summary>Save files that could not be opened this run (busy, no permission): they are never written over.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> HeldFiles = new(StringComparer.Ordinal);

    /// <summary>The library name written into new save files; reading accepts any.</summary>
    public static string LibraryName { get; set; } = SaveFileCodec.DefaultLibraryName;

    /// <summary>The save path of the running engine: its data directory with "/Quillmote.Data" appended; null without one.</summary>
    public static string? SavePath => PathFor(Engine.RequireCurrent());

    internal static string? PathFor(Engine engine) => engine.DataDirectory == null ? null : engine.DataDirectory + "/" + fileName;

    /// <summary>Writes <paramref name="data"/> to the save file. File-system errors reach the caller; the old file is then kept.</summary>
    public static void SaveData(GameData data) => SaveData(Engine.RequireCurrent(), data);

    /// <summary>The record in the save file, or null: no file ("No File Found"), a file that could not be read, or one moved aside.</summary>
    public static GameData? LoadData() => LoadData(Engine.RequireCurrent());

    public static bool FileCheck() => FileCheck(Engine.RequireCurrent());

    internal static void SaveData(Engine engine, GameData data)
    {
        byte[] bytes;
        try { bytes = SaveFileCodec.EncodeChecked(data, LibraryName); }
        catch (SaveFileException ex) { throw new IOException("the progress would not read back as a save, so the file is kept as it was: " + ex.Problem, ex); }
        var path = PathFor(engine);
        if (path == null)
        {
            MemoryFiles.AddOrUpdate(engine, bytes);
            return;
        }
        if (HeldFiles.ContainsKey(Path.GetFullPath(path)))
            throw new IOException("the file could not be read when the game started, so it is not written over");
        AtomicFile.WriteAllBytes(path, bytes);
    }

    internal static bool FileCheck(Engine engine)
    {
        var path = PathFor(engine);
        return path == null ? MemoryFiles.TryGetValue(engine, out _) : File.Exists(path);
    }

    internal static GameData? LoadData(Engine engine)
    {
        var path = PathFor(engine);
        if (path == null)
        {
            if (MemoryFiles.TryGetValue(engine, out var bytes)) return SaveFileCodec.Decode(bytes);
            engine.Log.Error("No File Found");
            return null;
        }
        return LoadFile(path, engine.Log);
    }

    /// <summary>Reads the save file at <paramref name="path"/>; a bad or unreadable file is moved aside and logged, and null returned.</summary>
    public static GameData? LoadFile(string path, DebugLog log)
    {
        if (!File.Exists(path))
        {
            log.Error("No File Found");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = ReadBounded(path);
        }
        catch (SaveFileException ex)
        {
            MoveAside(path, ex.Message, log);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be opened (busy, no permission) says nothing about its contents: it stays where it
            // is, and this run never writes over it.
            HeldFiles[Path.GetFullPath(path)] = true;
            log.Error($"Save file {path} could not be read ({ex.Message}); it is left as it is and this run does not write over it.");
            return null;
        }
        try
        {
            return SaveFileCodec.Decode(bytes);
        }
        catch (SaveFileException ex)
        {
            MoveAside(path, ex.Message, log);
            return null;
        }
    }

    /// <summary>The file's bytes, refusing one larger than any save before reading it.</summary>
    internal static byte[] ReadBounded(string path)
    {
        using var fs = OpenForReading(path);
        if (fs.Length > SaveFileCodec.MaxFileBytes)
            throw new SaveFileException(0, $"the file has {fs.Length} bytes; a save has at most {SaveFileCodec.MaxFileBytes}");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Opens the file, waiting a little while it is busy (another program writing it) before giving up.</summary>
    private static FileStream OpenForReading(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (IOException) when (attempt < 4 && File.Exists(path)) { Thread.Sleep(25); }
        }
    }

    private static void MoveAside(string path, string problem, DebugLog log)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path);
            log.Error($"Save file {path} is not a valid save ({problem}); kept it as {aside}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Save file {path} is not a valid save ({problem}) and could not be moved aside ({ex.Message}).");
        }
    }
}
