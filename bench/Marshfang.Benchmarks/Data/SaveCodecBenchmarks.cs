#pragma warning disable SYSLIB0011 // the runtime's binary formatter is the peer measured against, never used by the game
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;

namespace Marshfang.Benchmarks.Data;

// Inside the namespace, so the game's save records win over the test peers of the same names.
using Marshfang.Game.Data;

/// <summary>
/// Encoding and decoding of the save file side by side with the runtime's binary formatter writing and reading
/// the same tree (peer classes with the record's names), on the default record (about 1.5 KB) and a large one
/// (60 episodes of 1,000 levels with long null runs, about 650 KB). The set-up checks that both write the same
/// bytes. The runtime's safe reader, which only parses the stream into its own records, is shown for scale.
/// </summary>
[MemoryDiagnoser]
public class SaveCodecBenchmarks
{
    private Marshfang.Game.Data.GameData _record = null!;
    private global::GameData _peer = null!;
    private byte[] _file = null!;
    private byte[] _peerFile = null!;
    private string _library = null!;
    private BinaryFormatter _formatter = null!;

    [Params("default", "large")]
    public string Record { get; set; } = "default";

    [GlobalSetup]
    public void Setup()
    {
        // The project property does not reach the host BenchmarkDotNet generates, so the switch is set here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _formatter = new BinaryFormatter();
        _library = typeof(global::GameData).Assembly.FullName!;
        _record = Record == "large" ? Large() : new Marshfang.Game.Data.GameData();
        _peer = ToPeer(_record);
        _file = SaveFileCodec.Encode(_record, _library);
        _peerFile = FormatterEncode();
        if (!_file.AsSpan().SequenceEqual(_peerFile))
            throw new InvalidOperationException("the codec and the formatter write different bytes for the same record");
    }

    [Benchmark]
    public byte[] Encode() => SaveFileCodec.Encode(_record, _library);

    [Benchmark]
    public byte[] FormatterEncode()
    {
        using var ms = new MemoryStream();
        _formatter.Serialize(ms, _peer);
        return ms.ToArray();
    }

    [Benchmark]
    public Marshfang.Game.Data.GameData Decode() => SaveFileCodec.Decode(_file);

    [Benchmark]
    public object FormatterDecode() => _formatter.Deserialize(new MemoryStream(_peerFile));

    [Benchmark]
    public SerializationRecord RuntimeReaderParse() => NrbfDecoder.Decode(new MemoryStream(_file));

    private static Marshfang.Game.Data.GameData Large()
    {
        var d = new Marshfang.Game.Data.GameData();
        var episodes = new Marshfang.Game.Data.EpisodeData?[60];
        for (int e = 0; e < episodes.Length; e++)
        {
            if (e % 7 == 3) continue;
            var ep = new Marshfang.Game.Data.EpisodeData(1000, e % 2 == 0);
            for (int l = 0; l < 1000; l++)
                if (e % 5 != 3 || l >= 900) ep.m_LevelData![l] = new Marshfang.Game.Data.LevelData("Level" + (l + 1), (l + e) % 3 == 0);
            episodes[e] = ep;
        }
        d.m_EpisodeData = episodes;
        return d;
    }

    /// <summary>The same tree as peer objects; equal strings become one instance, as the formatter shares by identity.</summary>
    private static global::GameData ToPeer(Marshfang.Game.Data.GameData d)
    {
        var pool = new Dictionary<string, string>(StringComparer.Ordinal);
        string S(string? s) => s == null ? null! : pool.TryGetValue(s, out var x) ? x : pool[s] = s;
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
                    Weapon = c.Weapon?.Select(w => w == null ? null! : new global::WeaponSelectionData { Name = S(w.Name), unlock = w.unlock }).ToArray()!,
                }).ToArray()!,
            },
            CurrentEpisode = d.CurrentEpisode,
            CurrentLevel = d.CurrentLevel,
            m_EpisodeData = d.m_EpisodeData?.Select(e => e == null ? null! : new global::EpisodeData
            {
                EpisodeTotalLevel = e.EpisodeTotalLevel,
                Unlock = e.Unlock,
                m_LevelData = e.m_LevelData?.Select(l => l == null ? null! : new global::LevelData { LevelSceneName = S(l.LevelSceneName), Unlock = l.Unlock }).ToArray()!,
            }).ToArray()!,
        };
    }
}
