using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>A scripted minute in the Playground: the crocodile walks from the herd approach straight at the sheep.</summary>
public sealed class WildlifeRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-wild-" + Guid.NewGuid().ToString("N"));
    private static readonly string[] Sheep = Enumerable.Range(1, 6).Select(i => $"Wildlife/Sheep/Sheep{i:00}").ToArray();
    private static readonly string[] Agents = Sheep.Append("Wildlife/Crocodiles/Lurker").Append("Wildlife/Crocodiles/Rival/Agent").ToArray();

    public WildlifeRunTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TheHerdFleesTheWalkingCrocodileAndEveryAgentStaysOnTheMeshForAMinute()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "wild", "herd-approach.json");
        var report = Path.Combine(_dir, "r.json");
        // The sheep wander at random (the scene's seeded source), so whether each one strays within 9 m of the
        // crocodile's straight line depends on the seed and on everything else drawing from it: this seed brings
        // all six within reach.
        var args = new List<string> { "--headless", "--seed", "9", "--scene", "Playground", "--frames", "3600", "--script", script,
            "--data-dir", Path.Combine(_dir, "data"), "--report", report, "--trace-every", "5" };
        foreach (var s in Sheep) args.AddRange(new[] { "--probe", s + ":SheepAI.runFromPlayer", "--probe", s + ":SheepAI.distance" });
        foreach (var a in Agents) args.AddRange(new[] { "--probe", a + ":NavMeshAgent.IsOnNavMesh" });
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(args.ToArray()); }
        finally { Console.SetError(old); }
        Assert.True(code == 0, err.ToString());

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var probes = doc.RootElement.GetProperty("probes");
        Assert.Equal(3600, doc.RootElement.GetProperty("frames").GetInt32());

        int fled = 0;
        foreach (var s in Sheep)
        {
            var run = Trace(probes, s + ":SheepAI.runFromPlayer").Select(v => v.GetBoolean()).ToArray();
            var distance = Trace(probes, s + ":SheepAI.distance").Select(v => v.GetSingle()).ToArray();
            int onset = Array.IndexOf(run, true);
            if (onset < 0) continue;
            fled++;
            Assert.True(distance[onset] < 9f, $"{s} fled at {distance[onset]} m");
            // From then on it keeps its distance from the crocodile walking after it (faster than a calm sheep).
            float closest = distance.Skip(onset).Min();
            Assert.True(closest > 8f, $"{s} let the crocodile come to {closest} m: {string.Join(" ", distance.Skip(onset).Take(13))}");
        }
        Assert.Equal(Sheep.Length, fled);

        foreach (var a in Agents)
            Assert.All(Trace(probes, a + ":NavMeshAgent.IsOnNavMesh"), v => Assert.True(v.GetBoolean(), a));
    }

    private static IEnumerable<JsonElement> Trace(JsonElement probes, string path)
    {
        var p = probes.GetProperty(path);
        Assert.False(p.TryGetProperty("error", out var e), $"{path}: {e}");
        return p.GetProperty("trace").EnumerateArray().Select(t => t.GetProperty("value")).ToList();
    }
}
