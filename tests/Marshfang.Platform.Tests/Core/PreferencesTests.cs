/*
 * Checks that preferences outlive the world that set them, using real files in a temporary folder.
 * Each test sets values through one HeadlessWorld, steps it, closes it, and reads back through a
 * second world opened on the same folder. The folder name holds a fresh GUID and xUnit creates the
 * class anew for each case, so cases do not see each other's files, and Dispose removes the folder
 * afterwards.
 */
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the field only builds a path without
        // creating anything.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ValuesPersistThroughTheEndOfFrameFlush()
    {
        using (var w = new HeadlessWorld(dataDirectory: _dir))
        {
            Assert.Equal(0, w.Engine.Prefs.GetInt("Level2")); // absent reads 0
            w.Engine.Prefs.SetInt("Level2", 1);
            w.Engine.Prefs.SetInt("Coins", -5);
            // A frame has to end here for the flush to run. The world is closed before the folder
            // is inspected.
            w.Step();
        }
        Assert.False(File.Exists(Path.Combine(_dir, Preferences.FileName + ".tmp")));
        using var again = new HeadlessWorld(dataDirectory: _dir);
        Assert.Equal(1, again.Engine.Prefs.GetInt("Level2"));
        Assert.Equal(-5, again.Engine.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_text_value_is_kept_beside_the_numbers_and_takes_its_key_from_a_number()
    {
        using (var w = new HeadlessWorld(dataDirectory: _dir))
        {
            w.Engine.Prefs.SetInt("Language", 3);
            w.Engine.Prefs.SetString("Language", "fr");
            w.Engine.Prefs.SetInt("Coins", 7);
            w.Step();
        }
        using var again = new HeadlessWorld(dataDirectory: _dir);
        var p = again.Engine.Prefs;
        Assert.Equal("fr", p.GetString("Language", "en"));
        // The text took over the key, so the earlier 3 is gone and the caller's fallback comes
        // back.
        Assert.Equal(-1, p.GetInt("Language", -1));
        Assert.Equal(7, p.GetInt("Coins"));
        Assert.True(p.HasKey("Language"));
        // A number set later replaces the text.
        p.SetInt("Language", 2);
        Assert.Equal("en", p.GetString("Language", "en"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"a\": true}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1.5}")]
    [InlineData("{\"a\": 1e999}")]
    public void CorruptFileGivesDefaultsAWarningAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(path, content);
        using var w = new HeadlessWorld(dataDirectory: _dir);
        Assert.Equal(0, w.Engine.Prefs.GetInt("a"));
        Assert.Contains(w.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(Preferences.FileName));
        // The copy's name has a varying tail, hence the wildcard. Exactly one copy must exist,
        // with the bad content unchanged.
        var kept = Directory.GetFiles(_dir, Preferences.FileName + ".corrupt-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));
        w.Engine.Prefs.SetInt("a", 2);
        w.Step();
        // The file must be released before the next world opens it. The using statement disposes w
        // again at the end, so a second Dispose has to be harmless.
        w.Dispose();
        using var next = new HeadlessWorld(dataDirectory: _dir);
        Assert.Equal(2, next.Engine.Prefs.GetInt("a"));
    }
}
