using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>A scripted minute in the Playground: the crocodile walks from the herd approach straight at the sheep.</summary>
[Collection("Scripted runs")]
public sealed class WildlifeRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("wild");
    private static readonly string[] Sheep = Enumerable.Range(1, 6).Select(i => $"Wildlife/Sheep/Sheep{i:00}").ToArray();
    private static readonly string[] Agents = Sheep.Append("Wildlife/Crocodiles/Lurker").Append("Wildlife/Crocodiles/Rival/Agent").ToArray();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void TheHerdFleesTheWalkingCrocodileAndEveryAgentStaysOnTheMeshForAMinute()
    {
        // The sheep wander at random (the scene's seeded source), so whether each one strays within 9 m of the
        // crocodile's straight line (or sees it coming) depends on the seed and on everything else drawing from it:
        // this seed brings all six within reach.
        var probes = Sheep.SelectMany(s => new[] { s + ":SheepAI.runFromPlayer", s + ":SheepAI.distance" })
            .Concat(Agents.Select(a => a + ":NavMeshAgent.IsOnNavMesh"));
        var r = _run.Run("Playground", 3600, Fixture("wild", "herd-approach"), 5, probes, new[] { "--seed", "9" });
        Assert.Equal(3600, r.GetProperty("frames").GetInt32());

        int fled = 0;
        foreach (var s in Sheep)
        {
            var run = Values(r, s + ":SheepAI.runFromPlayer").Select(v => v.GetBoolean()).ToArray();
            var distance = Values(r, s + ":SheepAI.distance").Select(v => v.GetSingle()).ToArray();
            int onset = Array.IndexOf(run, true);
            if (onset < 0) continue;
            fled++;
            // Within its alarm distance (9 m) at the latest; a sheep that saw the crocodile walking up runs sooner.
            Assert.True(distance[onset] < 40f, $"{s} fled at {distance[onset]} m");
            // From then on it keeps its distance from the crocodile walking after it (faster than a calm sheep).
            float closest = distance.Skip(onset).Min();
            Assert.True(closest > 8f, $"{s} let the crocodile come to {closest} m: {string.Join(" ", distance.Skip(onset).Take(13))}");
        }
        Assert.Equal(Sheep.Length, fled);

        foreach (var a in Agents)
            Assert.All(Values(r, a + ":NavMeshAgent.IsOnNavMesh"), v => Assert.True(v.GetBoolean(), a));
    }
}
