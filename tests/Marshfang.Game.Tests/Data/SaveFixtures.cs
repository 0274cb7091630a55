/*
 * Supplies the records that the save tests encode and decode, and converts them to and from the
 * peer classes that BinaryFormatter can handle. A test picks a record by name through Cases and
 * Make, turns it into a peer with ToPeer before FormatterWrite, or brings the result of
 * FormatterRead back with FromPeer. Json then turns both sides into text, which is how the tests
 * compare whole trees. The two conversions must cover the same members, or a difference between
 * codec and formatter could go unseen or be reported falsely.
 */
using System.Runtime.Serialization.Formatters;
using System.Runtime.Serialization.Formatters.Binary;

namespace Marshfang.Game.Tests.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

/// <summary>Records to save, their binary-formatter peers, and the formatter itself (tests only).</summary>
internal static class SaveFixtures
{
    /// <summary>The test assembly's identity: the library name under which the formatter finds the peer classes.</summary>
    public static readonly string PeerLibrary = typeof(global::GameData).Assembly.FullName!;

    /// <summary>
    /// The constructor already fills in the nested records, ten weapons and one episode with ten
    /// levels, and Edited relies on them being there.
    /// </summary>
    public static GameData Default() => new();

    /// <summary>Edited values: extreme and negative numbers, null members and entries, shared, non-ASCII and empty strings.</summary>
    public static GameData Edited()
    {
        // Starts from the default tree and overwrites parts of it, so the nested members used
        // below are not null until this method clears them.
        var d = new GameData();
        d.m_PlayerData!.PlayerCoins = int.MinValue;
        d.m_CharacterData = null;
        d.CurrentEpisode = int.MaxValue;
        d.CurrentLevel = -1;
        var w = d.m_WeaponData!;
        w.CurrentLightWeapon = -7;
        w.CurrentRangedWeapon = int.MaxValue;
        // Text where characters and bytes differ in number: the emoji is two chars in C# but four
        // bytes in UTF-8. A length prefix counted in chars would cut the string short.
        w.m_Weapons![0]!.Weapon![1]!.Name = "Крокодил 🐊 kāne";
        w.m_Weapons[0]!.Weapon![2]!.Name = "";
        w.m_Weapons[0]!.Weapon![3] = null;
        w.m_Weapons[1]!.Weapon![4]!.Name = null;
        w.m_Weapons[1]!.Weapon![0]!.Name = "Level3"; // the same text as a level name: one string, shared
        var levels = d.m_EpisodeData![0]!.m_LevelData!;
        levels[0]!.LevelSceneName = "";
        // Two neighbouring nulls make a run, whereas the null weapon above stands alone; the
        // format has different records for the two.
        levels[4] = null;
        levels[5] = null;
        levels[9]!.LevelSceneName = "Ünïcødé level";
        // Keeps the first episode, whose levels were edited in place above, and adds a null entry,
        // an episode with a level array of length zero and one with no array. Empty and null
        // arrays must stay distinct through a round trip.
        d.m_EpisodeData = new[] { d.m_EpisodeData[0], null, new EpisodeData(0, false), new EpisodeData(0, true) { EpisodeTotalLevel = -3, m_LevelData = null } };
        return d;
    }

    /// <summary>Many episodes of many levels, with null runs of every length class (1, 2 to 255, 256 and more).</summary>
    public static GameData Large()
    {
        var d = new GameData();
        d.m_PlayerData!.PlayerCoins = 123456789;
        var episodes = new EpisodeData?[60];
        for (int e = 0; e < episodes.Length; e++)
        {
            // Leaves episodes 3, 10, 17 and so on to 59 null, nine of the sixty, each as a single
            // null between records.
            if (e % 7 == 3) continue;
            // Creates 1000 null level slots; the loop fills only those that are not meant to stay
            // empty.
            var ep = new EpisodeData(1000, e % 2 == 0);
            for (int l = 0; l < 1000; l++)
            {
                // The remainder of e by 5 picks the null pattern. Slots 100 to 354 make 255 nulls,
                // the largest count that fits in one byte, and slots 10 to 265 make 256, the first
                // that needs the long record. Episode 3 is itself null, so the run of 900 first
                // appears in episode 8.
                bool empty = (e % 5) switch
                {
                    0 => l % 2 == 1,                  // single nulls
                    1 => l >= 100 && l < 355,         // a run of 255
                    2 => l >= 10 && l < 266,          // a run of 256
                    3 => l < 900,                     // a long run at the start
                    _ => false,
                };
                // The same names return in many episodes, so the file also holds a large number of
                // shared strings.
                if (!empty) ep.m_LevelData![l] = new LevelData("Level" + (l + 1), (l + e) % 3 == 0);
            }
            episodes[e] = ep;
        }
        d.m_EpisodeData = episodes;
        return d;
    }

    /// <summary>
    /// A name added here needs a branch in Make, which throws for names it does not know.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[] { new object[] { "default" }, new object[] { "edited" }, new object[] { "large" } };

    public static GameData Make(string name) => name switch
    {
        "default" => Default(),
        "edited" => Edited(),
        "large" => Large(),
        _ => throw new ArgumentException(name),
    };

    public static string Json(GameData d) => GameDataJson.Write(d);

    // ----- peers -----

    /// <summary>The same tree as peer objects; equal strings become one instance, as the formatter shares by identity.</summary>
    public static global::GameData ToPeer(GameData d)
    {
        var pool = new Dictionary<string, string>(StringComparer.Ordinal);
        // Returns the first instance seen with the same text, and the assignment at the end both
        // stores and returns a new one. The weapon named "Level3" and the level of that name thus
        // become one object. Without this the formatter would write the text twice and the byte
        // comparison could fail.
        string? S(string? s) => s == null ? null : pool.TryGetValue(s, out var x) ? x : pool[s] = s;
        // Nulls are carried over at each level: ?. skips the whole Select and ToArray chain, so a
        // null array stays null while an empty one stays empty. The null! only quiets the
        // compiler, as the peer members are declared non-null.
        return new global::GameData
        {
            m_PlayerData = d.m_PlayerData == null ? null! : new global::PlayerData { PlayerCoins = d.m_PlayerData.PlayerCoins },
            m_CharacterData = d.m_CharacterData == null ? null! : new global::CharacterData { CurrentCharacter = d.m_CharacterData.CurrentCharacter },
            m_WeaponData = d.m_WeaponData == null ? null! : new global::WeaponData
            {
                CurrentLightWeapon = d.m_WeaponData.CurrentLightWeapon,
                CurrentHeavyWeapon = d.m_WeaponData.CurrentHeavyWeapon,
                CurrentRangedWeapon = d.m_WeaponData.CurrentRangedWeapon,
                m_Weapons = d.m_WeaponData.m_Weapons?.Select(c => c == null ? null! : new global::WeaponCategoriesData
                {
                    Weapon = c.Weapon?.Select(w => w == null ? null! : new global::WeaponSelectionData { Name = S(w.Name)!, unlock = w.unlock }).ToArray()!,
                }).ToArray()!,
            },
            CurrentEpisode = d.CurrentEpisode,
            CurrentLevel = d.CurrentLevel,
            m_EpisodeData = d.m_EpisodeData?.Select(e => e == null ? null! : new global::EpisodeData
            {
                EpisodeTotalLevel = e.EpisodeTotalLevel,
                Unlock = e.Unlock,
                m_LevelData = e.m_LevelData?.Select(l => l == null ? null! : new global::LevelData { LevelSceneName = S(l.LevelSceneName)!, Unlock = l.Unlock }).ToArray()!,
            }).ToArray()!,
        };
    }

    public static GameData FromPeer(global::GameData p)
    {
        // Constructor arguments such as the 0 for EpisodeData do not reach the result, because the
        // initializer then sets both the total and the array from the peer.
        var d = new GameData
        {
            m_PlayerData = p.m_PlayerData == null ? null : new PlayerData(p.m_PlayerData.PlayerCoins),
            m_CharacterData = p.m_CharacterData == null ? null : new CharacterData(p.m_CharacterData.CurrentCharacter),
            CurrentEpisode = p.CurrentEpisode,
            CurrentLevel = p.CurrentLevel,
            m_EpisodeData = p.m_EpisodeData?.Select(e => e == null ? null : new EpisodeData(0, e.Unlock)
            {
                EpisodeTotalLevel = e.EpisodeTotalLevel,
                m_LevelData = e.m_LevelData?.Select(l => l == null ? null : new LevelData(l.LevelSceneName, l.Unlock)).ToArray(),
            }).ToArray(),
        };
        // Assigned even when the peer has null; otherwise the weapon data created by the GameData
        // constructor would remain and hide a difference.
        d.m_WeaponData = p.m_WeaponData == null ? null : new WeaponData
        {
            CurrentLightWeapon = p.m_WeaponData.CurrentLightWeapon,
            CurrentHeavyWeapon = p.m_WeaponData.CurrentHeavyWeapon,
            CurrentRangedWeapon = p.m_WeaponData.CurrentRangedWeapon,
            m_Weapons = p.m_WeaponData.m_Weapons?.Select(c => c == null ? null : new WeaponCategoriesData(0)
            {
                Weapon = c.Weapon?.Select(w => w == null ? null : new WeaponSelectionData(w.unlock) { Name = w.Name }).ToArray(),
            }).ToArray(),
        };
        return d;
    }

#pragma warning disable SYSLIB0011, SYSLIB0050 // the formatter is the reference peer here, never in the game
    /// <summary>
    /// The byte-for-byte test relies on these default styles, so changing them changes what our
    /// encoder is measured against.
    /// </summary>
    public static byte[] FormatterWrite(object graph, FormatterTypeStyle types = FormatterTypeStyle.TypesAlways,
        FormatterAssemblyStyle assembly = FormatterAssemblyStyle.Full)
    {
        var f = new BinaryFormatter { TypeFormat = types, AssemblyFormat = assembly };
        using var ms = new MemoryStream();
        f.Serialize(ms, graph);
        return ms.ToArray();
    }

    /// <summary>
    /// Uses no binder, so the library name in the bytes must resolve to the test assembly. Encode
    /// with PeerLibrary before calling this.
    /// </summary>
    public static object FormatterRead(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return new BinaryFormatter().Deserialize(ms);
    }
#pragma warning restore SYSLIB0011, SYSLIB0050
}
