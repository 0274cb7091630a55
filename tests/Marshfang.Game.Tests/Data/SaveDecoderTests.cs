/*
 * Feeds hand-made streams to SaveFileCodec.Decode and checks both outcomes: unusual but valid
 * layouts must give the right record, and broken files must raise SaveFileException. EveryLayout
 * and EveryLayoutRecord describe the same tree, once as bytes and once as objects, so a change to
 * one needs the same change to the other; SaveFuzzTests also uses those bytes as a seed. The
 * Refused table drives one theory, which looks up a file and the expected error text by case name.
 * For the valid layouts the runtime's BinaryFormatter serves as a second judge, reading the same
 * bytes into the peer classes.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Marshfang.Game.Tests.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

/// <summary>Layouts the stream format allows that the formatter does not write, and files the decoder must refuse.</summary>
public class SaveDecoderTests
{
    /// <summary>
    /// Objects inline and after the records that refer to them, layouts without member types and by reference,
    /// libraries declared just before use, null runs in both sizes (the long one holding few), shared strings.
    /// </summary>
    internal static byte[] EveryLayout() => new StreamBuilder()
        .Header(root: 1)
        .Library(5, "Some.Other.Build, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null")
        .Class(1, "GameData", 5)
            .Class(2, "PlayerData", 5, typed: false).I32(-42)     // inline, no member types
            .Ref(10)                                              // defined further on
            .Null()
            .I32(0).I32(3)
            .Ref(20)
        .String(30, "Shared")
        .Array(20, "EpisodeData", 3, 5)
            .Library(6, "Yet.Another")                            // declared just before the object that uses it
            .Class(21, "EpisodeData", 6).I32(2).Bool(true).Ref(40)
            .NullsLong(2)                                         // the long null run may hold few
        .Class(10, "CharacterData", 5).I32(7)
        .Array(40, "LevelData", 5, 5)
            .Class(41, "LevelData", 5).Ref(30).Bool(true)
            .Nulls(2)
            .ClassWithId(42, 41).Ref(30).Bool(false)              // inline, layout by reference, shared string
            .Ref(43)
        .ClassWithId(43, 41).String(44, "Ωmega").Bool(true)
        .End()
        .ToArray();

    /// <summary>
    /// The expected tree, built by following the ids in EveryLayout by hand. Root 1 holds player 2
    /// inline, finds character 10 and episode array 20 through references to objects that come
    /// later, and has a null for its weapons.
    /// </summary>
    private static GameData EveryLayoutRecord()
    {
        // CurrentEpisode is not set here because the stream stores 0 for it and 3 for
        // CurrentLevel. The null for m_WeaponData has to be explicit, since a new GameData comes
        // with weapon data already filled in.
        var d = new GameData
        {
            m_PlayerData = new PlayerData(-42),
            m_CharacterData = new CharacterData(7),
            m_WeaponData = null,
            CurrentLevel = 3,
        };
        // The constructor's 5 sets the number of level slots, while EpisodeTotalLevel is a
        // separate stored number. The stream says 2 there but gives array 40 five elements, so the
        // decoder must not derive one from the other.
        var ep = new EpisodeData(5, true) { EpisodeTotalLevel = 2 };
        // Slot 0 is object 41, written inline with its own layout. Slots 1 and 2 stay null to
        // match the run of two nulls.
        ep.m_LevelData![0] = new LevelData("Shared", true);
        // Slot 3 is object 42, which borrows the layout of 41 and refers to string 30 again.
        ep.m_LevelData[3] = new LevelData("Shared", false);
        // Slot 4 is only a reference in the array; object 43 follows after it and carries its
        // string inline.
        ep.m_LevelData[4] = new LevelData("Ωmega", true);
        // Array 20 has three elements: one episode, then two nulls written as a single long run.
        d.m_EpisodeData = new[] { ep, null, null };
        return d;
    }

    /// <summary>
    /// Three checks on one file: the decoded values, the sharing of strings, and the formatter's
    /// own reading. The last one guards against a hand-made stream that only our decoder would
    /// accept.
    /// </summary>
    [Fact]
    public void Every_allowed_layout_decodes_and_the_formatter_agrees_it_is_valid()
    {
        var file = EveryLayout();
        var decoded = SaveFileCodec.Decode(file);
        Assert.Equal(SaveFixtures.Json(EveryLayoutRecord()), SaveFixtures.Json(decoded));
        // Both names refer to string 30, so they must be one instance. Comparing the values alone
        // would also pass if the decoder had made two equal copies.
        Assert.Same(decoded.m_EpisodeData![0]!.m_LevelData![0]!.LevelSceneName, decoded.m_EpisodeData[0]!.m_LevelData![3]!.LevelSceneName);

        // The libraries named in the file do not match the test assembly, so the formatter needs
        // PeerBinder to find the classes.
        using var ms = new MemoryStream(file);
        var peer = (global::GameData)new BinaryFormatter { Binder = new PeerBinder() }.Deserialize(ms);
        Assert.Equal(SaveFixtures.Json(decoded), SaveFixtures.Json(SaveFixtures.FromPeer(peer)));
    }

    /// <summary>Maps any library name to the peer classes, so the formatter can judge hand-made files.</summary>
    private sealed class PeerBinder : SerializationBinder
    {
        /// <summary>
        /// Ignores assemblyName and looks up the bare type name, which works because the peers sit
        /// in the global namespace. A name with no peer throws, so a wrong class name in a stream
        /// fails the test instead of yielding null.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeof(global::GameData).Assembly.GetType(typeName, throwOnError: true);
    }

    /// <summary>
    /// Each entry maps a case name to a function that builds the file and to a fragment the error
    /// message must contain. The function delays building until the case runs, which matters for
    /// the case with over half a million objects. Most files stop right after the faulty record, so
    /// the decoder must report the fault before it notices the missing rest. In "huge string", for
    /// example, the length prefix FF FF FF FF 07 decodes to 2147483647 with one byte behind it.
    /// Strings may be shared, but "object reached twice" shows that a record may be referred to
    /// only once.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> File, string Fault)> Refused = new()
    {
        ["empty file"] = (() => System.Array.Empty<byte>(), "the file is empty"),
        ["not a stream"] = (() => "{\"coins\":5}"u8.ToArray(), "does not start with a stream header"),
        ["other version"] = (() => new StreamBuilder().Header(major: 2).End().ToArray(), "stream version 2.0"),
        ["no root"] = (() => new StreamBuilder().Header(root: 0).End().ToArray(), "names no root object"),
        ["truncated header"] = (() => new StreamBuilder().Header().ToArray()[..10], "truncated"),
        ["no end record"] = (() => StreamBuilder.EmptyRoot().ToArray(), "no end-of-stream record"),
        ["bytes after the end"] = (() => StreamBuilder.EmptyRoot().End().U8(0).ToArray(), "1 bytes follow the end"),
        ["array of primitives"] = (() => new StreamBuilder().Header().U8(15).I32(1).I32(4).U8(8).ToArray(), "ArraySinglePrimitive"),
        ["runtime class"] = (() => new StreamBuilder().Header().U8(4).I32(1).Str("System.Object").ToArray(), "runtime class"),
        ["remote call"] = (() => new StreamBuilder().Header().U8(21).ToArray(), "remote call"),
        ["unknown record type"] = (() => new StreamBuilder().Header().U8(99).ToArray(), "unknown record type 99"),
        ["unknown class"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2, name: "System.Diagnostics.Process").ToArray(),
            "unknown class 'System.Diagnostics.Process'"),
        ["member of another type"] = (() => new StreamBuilder().Header().Library(2)
            .Class(1, "PlayerData", 2, edit: f => new[] { f[0] with { Kind = FieldKind.String } }).ToArray(), "PlayerCoins of PlayerData is declared as String"),
        ["member missing"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2, edit: f => f[..5]).ToArray(), "has 5 members"),
        ["member unknown"] = (() => new StreamBuilder().Header().Library(2)
            .Class(1, "PlayerData", 2, edit: f => new[] { f[0] with { Name = "Gold" } }).ToArray(), "no member 'Gold'"),
        ["library not declared"] = (() => new StreamBuilder().Header().Library(2).Class(1, "PlayerData", 9).I32(0).End().ToArray(), "library 9 is not declared"),
        ["layout from nowhere"] = (() => new StreamBuilder().Header().ClassWithId(1, 77).ToArray(), "no earlier class record"),
        ["huge array"] = (() => new StreamBuilder().Header().Library(2).Array(3, "LevelData", int.MaxValue, 2).Nulls(5).ToArray(), "at most 1048576 array elements"),
        ["negative array length"] = (() => new StreamBuilder().Header().Library(2).Array(3, "LevelData", -1, 2).ToArray(), "negative length"),
        ["huge string"] = (() => new StreamBuilder().Header().U8(6).I32(3).U8(0xFF, 0xFF, 0xFF, 0xFF, 0x07, 65).ToArray(), "runs past the end of the file"),
        ["overlong length prefix"] = (() => new StreamBuilder().Header().U8(6).I32(3).U8(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).ToArray(), "out of range"),
        ["not UTF-8"] = (() => new StreamBuilder().Header().U8(6).I32(3).U8(2, 0xC3, 0x28).ToArray(), "not valid UTF-8"),
        ["multi-dimensional array"] = (() => new StreamBuilder().Header().Library(2).Array(3, "LevelData", 1, 2, shape: 2).ToArray(), "not a single-dimension"),
        ["array of objects"] = (() => new StreamBuilder().Header().Library(2).Array(3, "", 1, 2, elementKind: 2).ToArray(), "elements of kind Object"),
        ["array of another class"] = (() => new StreamBuilder().Header().Library(2).Array(3, "GameData", 1, 2).ToArray(), "unknown class 'GameData'"),
        ["null run too long"] = (() => new StreamBuilder().Header().Library(2).Array(3, "LevelData", 2, 2).Nulls(3).ToArray(), "run of 3 nulls does not fit"),
        ["empty null run"] = (() => new StreamBuilder().Header().Library(2).Array(3, "LevelData", 2, 2).Nulls(0).ToArray(), "run of 0 nulls"),
        ["boolean out of range"] = (() => new StreamBuilder().Header().Library(2).Class(1, "LevelData", 2).Null().U8(2).ToArray(), "holds byte 2"),
        ["duplicate id"] = (() => new StreamBuilder().Header().String(5, "a").String(5, "b").ToArray(), "object id 5 is used twice"),
        ["dangling reference"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2).Ref(99).Null().Null().I32(0).I32(0).Null().End().ToArray(),
            "refers to object 99, which the file does not hold"),
        ["root of another class"] = (() => new StreamBuilder().Header(root: 3).Library(2).Class(3, "PlayerData", 2).I32(5).End().ToArray(),
            "object 3, which is a PlayerData, not a GameData"),
        ["string for a record"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2).String(2, "x").Null().Null().I32(0).I32(0).Null().End().ToArray(),
            "which is a string, not a PlayerData"),
        ["record for a string"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2).Null().Null().Null().I32(0).I32(0).Ref(3)
            .Array(3, "EpisodeData", 1, 2).Class(4, "EpisodeData", 2).I32(0).Bool(false).Ref(5)
            .Array(5, "LevelData", 1, 2).Class(6, "LevelData", 2).Ref(4).Bool(true).End().ToArray(), "which is a EpisodeData, not a string"),
        ["cycle back to the root"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2).Ref(1).Null().Null().I32(0).I32(0).Null().End().ToArray(),
            "which is a GameData, not a PlayerData"),
        ["array holding itself"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2).Null().Null().Null().I32(0).I32(0).Ref(3)
            .Array(3, "EpisodeData", 1, 2).Ref(3).End().ToArray(), "which is an array of EpisodeData, not a EpisodeData"),
        ["object reached twice"] = (() => new StreamBuilder().Header().Library(2).Class(1, "GameData", 2).Null().Null().Null().I32(0).I32(0).Ref(3)
            .Array(3, "EpisodeData", 2, 2).Ref(4).Ref(4).Class(4, "EpisodeData", 2).I32(0).Bool(false).Null().End().ToArray(), "a second time"),
        ["too many objects"] = (() =>
        {
            // One string more than the limit, with distinct ids from 1 up so that the duplicate id
            // check does not fire first. The expected text spells out 524288, so it must change
            // along with MaxObjects.
            var b = new StreamBuilder().Header();
            for (int i = 1; i <= SaveFileCodec.MaxObjects + 1; i++) b.String(i, "");
            return b.ToArray();
        }, "more than 524288 objects"),
        ["nested too deep"] = (() =>
        {
            // Each array has one slot, and the next array record lands in it, so 40 levels open
            // and none is completed. The ids start at 3, clear of library 2, and never repeat. The
            // case holds only while the decoder's depth limit is below 40.
            var b = new StreamBuilder().Header().Library(2);
            for (int i = 0; i < 40; i++) b.Array(3 + i, "LevelData", 1, 2);
            return b.ToArray();
        }, "nested too deep"),
    };

    /// <summary>
    /// Hands the theory only the key, so that each case is listed under a readable name and the
    /// functions stay out of the test data.
    /// </summary>
    public static IEnumerable<object[]> RefusedCases() => Refused.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Adding an entry to Refused is enough to get a new case.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void Malformed_and_crafted_files_are_refused_with_a_clear_error(string name)
    {
        var (file, fault) = Refused[name];
        // Assert.Throws wants exactly SaveFileException; a derived type or another exception, such
        // as an index error from inside the decoder, fails the case.
        var ex = Assert.Throws<SaveFileException>(() => SaveFileCodec.Decode(file()));
        Assert.Contains(fault, ex.Message);
        // Every refusal must give a position, including faults such as a dangling reference that
        // concern the links between objects and not a single bad byte.
        Assert.StartsWith("at byte ", ex.Message);
    }

    /// <summary>
    /// Checks that a null run is expanded to the right length and that the element after it lands
    /// in the right slot.
    /// </summary>
    [Fact]
    public void Long_null_runs_fill_large_arrays_without_one_record_each()
    {
        // References lead from the root to array 3, episode 4 and level array 5. The run covers
        // slots 0 to 99,998 in a five-byte record, and level 6 then fills slot 99,999. The length
        // of 100,000 stays under the limit of 1,048,576 array elements.
        var file = new StreamBuilder().Header().Library(2).Class(1, "GameData", 2).Null().Null().Null().I32(0).I32(0).Ref(3)
            .Array(3, "EpisodeData", 1, 2).Ref(4)
            .Class(4, "EpisodeData", 2).I32(100_000).Bool(true).Ref(5)
            .Array(5, "LevelData", 100_000, 2).NullsLong(99_999).Class(6, "LevelData", 2).String(7, "Last").Bool(true)
            .End().ToArray();
        var levels = SaveFileCodec.Decode(file).m_EpisodeData![0]!.m_LevelData!;
        Assert.Equal(100_000, levels.Length);
        // Together with the check on the last slot, this count shows the run ended neither one
        // slot early nor one late.
        Assert.Equal(99_999, levels.Count(l => l == null));
        Assert.Equal("Last", levels[^1]!.LevelSceneName);
    }
}
