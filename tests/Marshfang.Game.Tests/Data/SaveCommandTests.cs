/*
 * Drives the "save dump" and "save import" commands through GameCommands.TryRun, as the command
 * line would, with their output captured in strings. Dump turns a save file into JSON and import
 * turns JSON back into a save file, so the two must undo each other byte for byte. The remaining
 * tests feed in damaged saves, JSON of the wrong shape and records too large to load, and check
 * the exit code, a one-line error and an untouched save. Exit code 0 means success, 1 a file that
 * was refused, and 2 a wrong use of the command.
 */
using System.Text.Json;
using Marshfang.Game.Setup;

namespace Marshfang.Game.Tests.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

public sealed class SaveCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("marshfang-cmd-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Only for arguments that the command line claims: the assertion fails when TryRun returns
    /// false and leaves them to the game.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(GameCommands.TryRun(args, stdout, stderr, out int exit));
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("default")]
    [InlineData("edited")]
    public void Dump_prints_the_record_and_import_writes_the_same_file_back(string name)
    {
        var save = PathOf("Quillmote.Data");
        var original = SaveFileCodec.Encode(SaveFixtures.Make(name));
        File.WriteAllBytes(save, original);

        var (exit, json, err) = Run("save", "dump", save);
        Assert.Equal(0, exit);
        Assert.Equal("", err);
        // TrimEnd drops the line end that the command prints after the JSON.
        Assert.Equal(SaveFixtures.Json(SaveFixtures.Make(name)), json.TrimEnd());

        using (var doc = JsonDocument.Parse(json))
        {
            var root = doc.RootElement;
            // EnumerateObject yields members in document order, so this pins the order of the
            // fields as well as their names.
            Assert.Equal(new[] { "m_PlayerData", "m_CharacterData", "m_WeaponData", "CurrentEpisode", "CurrentLevel", "m_EpisodeData" },
                root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(new[] { "Name", "unlock" },
                root.GetProperty("m_WeaponData").GetProperty("m_Weapons")[0].GetProperty("Weapon")[0].EnumerateObject().Select(p => p.Name));
        }

        var jsonFile = PathOf("record.json");
        File.WriteAllText(jsonFile, json);
        var copy = PathOf("copy.Data");
        Assert.Equal(0, Run("save", "import", jsonFile, copy).Exit);
        // Equal bytes, not just equal records: encoding is repeatable and nothing was lost on the
        // way through JSON.
        Assert.Equal(original, File.ReadAllBytes(copy));
    }

    [Fact]
    public void Dump_shows_null_entries_as_null()
    {
        var save = PathOf("s.Data");
        File.WriteAllBytes(save, SaveFileCodec.Encode(SaveFixtures.Edited()));
        using var doc = JsonDocument.Parse(Run("save", "dump", save).Out);
        // The edited record has nulls at three depths: a whole member, a single entry in an array,
        // and an array itself. Each must be printed as null and not left out.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("m_CharacterData").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("m_EpisodeData")[0].GetProperty("m_LevelData")[4].ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("m_EpisodeData")[3].GetProperty("m_LevelData").ValueKind);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("garbage", "hello")]
    [InlineData("truncated", "")]
    public void Dump_of_a_file_that_is_no_save_prints_one_line_and_exits_1(string name, string? content)
    {
        var file = PathOf(name);
        // The content argument selects the case: null writes no file, an empty string writes the
        // first 100 bytes of a real save, and other text is written as it is.
        if (content == "") File.WriteAllBytes(file, SaveFileCodec.Encode(new GameData())[..100]);
        else if (content != null) File.WriteAllText(file, content);
        var (exit, output, err) = Run("save", "dump", file);
        Assert.Equal(1, exit);
        Assert.Equal("", output);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(file, lines[0]);
        if (content != null) Assert.True(File.Exists(file)); // a dump never moves or changes the file
    }

    [Theory]
    [InlineData("not JSON", "{", "not valid JSON")]
    [InlineData("not an object", "[]", "$: expected an object")]
    [InlineData("member missing", "{\"m_PlayerData\":null}", "lacks member \"m_CharacterData\"")]
    [InlineData("member unknown", "REPLACE:\"CurrentLevel\":0|\"CurrentLevel\":0,\"Gold\":1", "no member \"Gold\"")]
    [InlineData("member twice", "REPLACE:\"CurrentLevel\":0|\"CurrentLevel\":0,\"CurrentLevel\":1", "given twice")]
    [InlineData("number too big", "REPLACE:\"PlayerCoins\":0|\"PlayerCoins\":2147483648", "$.m_PlayerData.PlayerCoins: expected a whole number")]
    [InlineData("fraction", "REPLACE:\"PlayerCoins\":0|\"PlayerCoins\":1.5", "$.m_PlayerData.PlayerCoins")]
    [InlineData("wrong kind", "REPLACE:\"unlock\":true|\"unlock\":1", "$.m_WeaponData.m_Weapons[0].Weapon[0].unlock: expected true or false")]
    [InlineData("string for array", "{\"m_PlayerData\":null,\"m_CharacterData\":null,\"m_WeaponData\":null,\"CurrentEpisode\":0,\"CurrentLevel\":0,\"m_EpisodeData\":\"x\"}",
        "$.m_EpisodeData: expected an array")]
    public void Import_refuses_json_of_another_shape_and_leaves_the_save_alone(string name, string json, string fault)
    {
        // A "REPLACE:old|new" case edits one spot of the default record, so the JSON is right
        // apart from the fault under test. Whitespace is stripped first so that the old text
        // matches whatever the writer's indentation.
        if (json.StartsWith("REPLACE:"))
        {
            var parts = json["REPLACE:".Length..].Split('|');
            var text = GameDataJson.Write(new GameData()).Replace(" ", "").Replace("\n", "").Replace("\r", "");
            int at = text.IndexOf(parts[0], StringComparison.Ordinal);
            // Only the first match is replaced. If the old text is not found, the index is -1 and
            // the slice throws, so a stale case cannot pass unnoticed. "PlayerCoins":0 becomes
            // 2147483648, one more than an int can hold.
            json = text[..at] + parts[1] + text[(at + parts[0].Length)..];
        }
        var jsonFile = PathOf("in.json");
        File.WriteAllText(jsonFile, json);
        var save = PathOf("Quillmote.Data");
        // A valid save is in place beforehand, so the byte comparison at the end would reveal even
        // a partial overwrite.
        var kept = SaveFileCodec.Encode(new GameData());
        File.WriteAllBytes(save, kept);

        var (exit, _, err) = Run("save", "import", jsonFile, save);
        Assert.True(exit == 1, name);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(fault, err);
        Assert.Equal(kept, File.ReadAllBytes(save));
    }

    /// <summary>Records the JSON can describe but a save cannot hold: the game would throw the file away on its next start.</summary>
    [Theory]
    [InlineData("more empty level entries than a save may hold", "elements")]
    [InlineData("a file over the save size limit", "bytes")]
    public void Import_refuses_a_record_the_game_would_not_read_back_and_keeps_the_old_save(string name, string fault)
    {
        var record = new GameData();
        // The expected fault also selects the record. The array is one entry over the limit and
        // all null; the string alone is one character longer than a whole file may be, so each
        // record breaks its limit by the smallest step.
        if (fault == "elements") record.m_EpisodeData![0]!.m_LevelData = new LevelData?[SaveFileCodec.DefaultMaxArrayElements + 1];
        else record.m_EpisodeData![0]!.m_LevelData![0]!.LevelSceneName = new string('x', SaveFileCodec.MaxFileBytes + 1);
        var jsonFile = PathOf("big.json");
        File.WriteAllText(jsonFile, GameDataJson.Write(record));
        var save = PathOf("Quillmote.Data");
        var kept = SaveFileCodec.Encode(SaveFixtures.Edited());
        File.WriteAllBytes(save, kept);

        var (exit, output, err) = Run("save", "import", jsonFile, save);
        Assert.True(exit == 1, name);
        Assert.Equal("", output);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("left as it was", err);
        Assert.Contains(fault, err);
        Assert.Equal(kept, File.ReadAllBytes(save));
        // Nothing but the two files written above may remain, so a refused import leaves no
        // temporary file. Ordinal order puts the capital Q before the small b.
        Assert.Equal(new[] { "Quillmote.Data", "big.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Other_arguments_are_left_to_the_game_and_a_bad_save_command_is_a_usage_error()
    {
        // False means that the arguments are not a command, and the game starts as usual.
        Assert.False(GameCommands.TryRun(new[] { "--headless" }, TextWriter.Null, TextWriter.Null, out _));
        Assert.False(GameCommands.TryRun(Array.Empty<string>(), TextWriter.Null, TextWriter.Null, out _));
        // The three misuses are a missing action, a missing file name and an unknown action.
        Assert.Equal(2, Run("save").Exit);
        Assert.Equal(2, Run("save", "dump").Exit);
        Assert.Equal(2, Run("save", "erase", "x").Exit);
    }
}
