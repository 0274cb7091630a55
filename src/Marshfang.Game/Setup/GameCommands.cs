using Marshfang.Game.Data;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.Setup;

/// <summary>Subcommands of the executable that do a job and exit instead of playing.</summary>
public static class GameCommands
{
    public const string SaveUsage = "usage: marshfang save dump FILE | marshfang save import JSON FILE";

    /// <summary>Runs a subcommand when <paramref name="args"/> names one; false leaves the arguments to the game.</summary>
    public static bool TryRun(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        exitCode = 0;
        if (args.Count == 0 || args[0] != "save") return false;
        exitCode = RunSave(args, stdout, stderr);
        return true;
    }

    /// <summary>0: done; 1: the file or JSON is not a valid record (one line on stderr says why); 2: bad command line.</summary>
    private static int RunSave(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string verb = args.Count > 1 ? args[1] : "";
        if (verb == "dump" && args.Count == 3) return Dump(args[2], stdout, stderr);
        if (verb == "import" && args.Count == 4) return Import(args[2], args[3], stdout, stderr);
        stderr.WriteLine("marshfang: " + SaveUsage);
        return 2;
    }

    private static int Dump(string file, TextWriter stdout, TextWriter stderr)
    {
        const string who = "marshfang save dump";
        if (!File.Exists(file))
        {
            stderr.WriteLine($"{who}: {file}: no such file");
            return 1;
        }
        GameData data;
        try
        {
            data = SaveFileCodec.Decode(SaveLoadData.ReadBounded(file));
        }
        catch (SaveFileException ex)
        {
            stderr.WriteLine($"{who}: {file} is not a valid save: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{who}: {file} could not be read: {ex.Message}");
            return 1;
        }
        stdout.WriteLine(GameDataJson.Write(data));
        return 0;
    }

    private static int Import(string jsonFile, string file, TextWriter stdout, TextWriter stderr)
    {
        const string who = "marshfang save import";
        GameData data;
        try
        {
            data = GameDataJson.Read(File.ReadAllText(jsonFile));
        }
        catch (FormatException ex)
        {
            stderr.WriteLine($"{who}: {jsonFile}: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{who}: {jsonFile} could not be read: {ex.Message}");
            return 1;
        }
        byte[] bytes;
        try
        {
            // Refused before anything is written when the game would not read the file back as this same record.
            bytes = SaveFileCodec.EncodeChecked(data, SaveLoadData.LibraryName);
        }
        catch (SaveFileException ex)
        {
            stderr.WriteLine($"{who}: {jsonFile}: refused, {file} is left as it was: {ex.Problem}");
            return 1;
        }
        try
        {
            // What reached the disk is read back before it replaces the target.
            AtomicFile.WriteAllBytes(file, bytes, written =>
            {
                if (!File.ReadAllBytes(written).AsSpan().SequenceEqual(bytes))
                    throw new IOException("the file read back differs from what was written");
            });
            stdout.WriteLine($"wrote {bytes.Length} bytes to {file}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{who}: {file} could not be written, it is left as it was: {ex.Message}");
            return 1;
        }
        return 0;
    }
}
