/*
 * Compares SaveFileCodec with BinaryFormatter in both directions, over the records that
 * SaveFixtures names. Records go through ToPeer before the formatter writes them and through
 * FromPeer after it has read them, and are then compared as JSON. One test goes further and
 * compares the raw bytes, and the last checks the contents of a default save without the
 * formatter.
 */
#pragma warning disable SYSLIB0050 // the formatter's layout options, used to vary the files it writes
using System.Runtime.Serialization.Formatters;

namespace Marshfang.Game.Tests.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

/// <summary>The save format checked against the runtime's own binary formatter, both ways.</summary>
public class SaveInteropTests
{
    [Theory]
    [MemberData(nameof(SaveFixtures.Cases), MemberType = typeof(SaveFixtures))]
    public void Files_the_formatter_writes_decode_to_the_same_record(string name)
    {
        var record = SaveFixtures.Make(name);
        var file = SaveFixtures.FormatterWrite(SaveFixtures.ToPeer(record));
        Assert.Equal(SaveFixtures.Json(record), SaveFixtures.Json(SaveFileCodec.Decode(file)));
    }

    [Theory]
    [MemberData(nameof(SaveFixtures.Cases), MemberType = typeof(SaveFixtures))]
    public void Files_we_write_deserialize_with_the_formatter_to_the_same_record(string name)
    {
        var record = SaveFixtures.Make(name);
        // PeerLibrary is passed because the formatter loads the classes from the library named in
        // the file; under the game's default name it would not find the peers.
        var peer = (global::GameData)SaveFixtures.FormatterRead(SaveFileCodec.Encode(record, SaveFixtures.PeerLibrary));
        Assert.Equal(SaveFixtures.Json(record), SaveFixtures.Json(SaveFixtures.FromPeer(peer)));
    }

    /// <summary>
    /// Stricter than the round trips: ids, record order, null runs and string sharing must all
    /// match, not just the values.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveFixtures.Cases), MemberType = typeof(SaveFixtures))]
    public void Our_stream_is_byte_for_byte_the_formatters(string name)
    {
        var record = SaveFixtures.Make(name);
        var theirs = SaveFixtures.FormatterWrite(SaveFixtures.ToPeer(record));
        Assert.Equal(theirs, SaveFileCodec.Encode(record, SaveFixtures.PeerLibrary));
    }

    /// <summary>
    /// These three combinations complete the set with the default, full names and types always,
    /// which the tests above use.
    /// </summary>
    [Theory]
    [InlineData(FormatterTypeStyle.TypesWhenNeeded, FormatterAssemblyStyle.Simple)]
    [InlineData(FormatterTypeStyle.TypesAlways, FormatterAssemblyStyle.Simple)]
    [InlineData(FormatterTypeStyle.TypesWhenNeeded, FormatterAssemblyStyle.Full)]
    public void Other_formatter_layouts_and_library_names_decode(FormatterTypeStyle types, FormatterAssemblyStyle assembly)
    {
        var record = SaveFixtures.Edited();
        var file = SaveFixtures.FormatterWrite(SaveFixtures.ToPeer(record), types, assembly);
        Assert.Equal(SaveFixtures.Json(record), SaveFixtures.Json(SaveFileCodec.Decode(file)));
    }

    [Fact]
    public void Default_file_holds_the_default_record_under_the_game_library_name()
    {
        var file = SaveFileCodec.Encode(new GameData());
        var back = SaveFileCodec.Decode(file);
        Assert.Equal(0, back.m_PlayerData!.PlayerCoins);
        // Flattened over the categories, only the weapons at positions 0 and 5 start unlocked.
        Assert.Equal(new[] { true, false, false, false, false, true, false, false, false, false },
            back.m_WeaponData!.m_Weapons!.SelectMany(c => c!.Weapon!).Select(w => w!.unlock));
        Assert.All(back.m_WeaponData.m_Weapons!.SelectMany(c => c!.Weapon!), w => Assert.Equal("Weapon", w!.Name));
        var levels = back.m_EpisodeData!.Single()!.m_LevelData!;
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Level" + i), levels.Select(l => l!.LevelSceneName));
        // Only the first of the ten levels starts unlocked.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 9)), levels.Select(l => l!.Unlock));
        Assert.True(back.m_EpisodeData![0]!.Unlock);
        Assert.Equal(10, back.m_EpisodeData![0]!.EpisodeTotalLevel);
        // Most of the file is not text, but bytes that are not valid UTF-8 only become replacement
        // characters, so the library name can still be found in the result.
        var text = System.Text.Encoding.UTF8.GetString(file);
        Assert.Contains(SaveFileCodec.DefaultLibraryName, text);
    }
}
