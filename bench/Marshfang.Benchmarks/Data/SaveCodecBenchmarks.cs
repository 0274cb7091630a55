using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Marshfang.Game;

namespace Marshfang.Benchmarks.Data;

/// <summary>
/// Encoding and decoding of the save file: the default record (about 1.5 KB) and a large one (60 episodes of
/// 1,000 levels with long null runs, about 650 KB), beside the runtime's safe reader, which only parses the
/// stream into its own records and builds no game record.
/// </summary>
[MemoryDiagnoser]
public class SaveCodecBenchmarks
{
    private GameData _record = null!;
    private byte[] _file = null!;

    [Params("default", "large")]
    public string Record { get; set; } = "default";

    [GlobalSetup]
    public void Setup()
    {
        _record = Record == "large" ? Large() : new GameData();
        _file = SaveFileCodec.Encode(_record);
    }

    [Benchmark]
    public byte[] Encode() => SaveFileCodec.Encode(_record);

    [Benchmark]
    public GameData Decode() => SaveFileCodec.Decode(_file);

    [Benchmark]
    public SerializationRecord RuntimeReaderParse() => NrbfDecoder.Decode(new MemoryStream(_file));

    private static GameData Large()
    {
        var d = new GameData();
        var episodes = new EpisodeData?[60];
        for (int e = 0; e < episodes.Length; e++)
        {
            if (e % 7 == 3) continue;
            var ep = new EpisodeData(1000, e % 2 == 0);
            for (int l = 0; l < 1000; l++)
                if (e % 5 != 3 || l >= 900) ep.m_LevelData![l] = new LevelData("Level" + (l + 1), (l + e) % 3 == 0);
            episodes[e] = ep;
        }
        d.m_EpisodeData = episodes;
        return d;
    }
}
