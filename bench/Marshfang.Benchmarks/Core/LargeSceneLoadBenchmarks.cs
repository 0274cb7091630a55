using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Marshfang.Platform.Hosting;

namespace Marshfang.Benchmarks.Core;

/// <summary>
/// Loading a generated scene of many objects: root objects with a component each, and the same number again as
/// children of one root, every second one with a reference to the one before (by root name and by child path).
/// Loading must grow with the number of objects, not with its square: four times the objects, at most about four
/// times the time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class LargeSceneLoadBenchmarks
{
    [Params(20_000, 80_000)]
    public int Objects;

    private string _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = Directory.CreateTempSubdirectory("marshfang-large-").FullName;
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        var sb = new StringBuilder("{\"objects\": [");
        int half = Objects / 2;
        for (int i = 0; i < half; i++)
        {
            sb.Append("{\"name\": \"R").Append(i).Append("\", \"position\": [").Append(i % 100).Append(", 0, ").Append(i / 100).Append("], \"components\": [{\"type\": \"VirtualCamera\", \"enabled\": false");
            if (i > 0 && i % 2 == 0) sb.Append(", \"fields\": {\"Follow\": {\"ref\": \"R").Append(i - 1).Append("\"}}");
            sb.Append("}]},");
        }
        sb.Append("{\"name\": \"Props\", \"children\": [");
        for (int i = 0; i < half; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\": \"C").Append(i).Append('"');
            if (i > 0 && i % 2 == 0) sb.Append(", \"components\": [{\"type\": \"VirtualCamera\", \"enabled\": false, \"fields\": {\"LookAt\": {\"ref\": \"Props/C").Append(i - 1).Append("\"}}}]");
            sb.Append('}');
        }
        sb.Append("]}]}");
        File.WriteAllText(Path.Combine(_content, "scenes", "Large.json"), sb.ToString());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_content, true);

    [Benchmark]
    public int Load()
    {
        using var world = new HeadlessWorld(contentRoot: _content);
        world.Engine.MakeCurrent();
        return world.Engine.Scenes.LoadScene("Large").RootCount;
    }
}
