using System.Numerics;
using System.Text.Json;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>
/// How the missions are laid out, read from the level's content: nothing to hunt lies straight ahead of the start
/// or within a few strides of it, the chasers' rounds keep away from the start, and the guide path keeps clear of
/// the snares.
/// </summary>
[Collection("Scripted runs")]
public sealed class MissionLayoutTests : IDisposable
{
    private readonly ScriptedRun _run = new("layout");

    public void Dispose() => _run.Dispose();

    private const float MinDistance = 25, MinAngle = 10;

    /// <summary>
    /// Names of what a mission's player hunts (the lagoon's rival is left out: it comes at the crocodile to fight).
    /// </summary>
    private static readonly string[] Quarry = { "Rabbit", "Cow", "Sheep", "Goat", "Fox", "Zebra", "Stag", "SnaredStag" };

    private sealed record Node(string Path, Vector2 At, float Yaw, JsonElement Json);

    private static List<Node> Mission(int i)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "missions", $"Mission{i}.json")));
        var mission = doc.RootElement.GetProperty("object");
        var nodes = new List<Node>();
        void Walk(JsonElement o, string path)
        {
            path += "/" + o.GetProperty("name").GetString();
            if (o.TryGetProperty("position", out var p))
            {
                float yaw = o.TryGetProperty("rotation", out var r) ? r[1].GetSingle() : 0;
                nodes.Add(new Node(path, new Vector2(p[0].GetSingle(), p[2].GetSingle()), yaw, o.Clone()));
            }
            if (o.TryGetProperty("children", out var c)) foreach (var child in c.EnumerateArray()) Walk(child, path);
        }
        Walk(mission, "");
        return nodes;
    }

    private static bool IsQuarry(Node n)
    {
        var parts = n.Path.Split('/');
        if (parts.Length != 4 && !(parts.Length == 3 && parts[2] is "SnaredStag")) return false; // MissionN/Group/Animal
        string name = parts[^1];
        return n.Json.TryGetProperty("components", out var comps) && comps.EnumerateArray().Any(c => c.GetProperty("type").GetString() is "GrazingAnimal")
            ? Quarry.Any(name.StartsWith)
            : name is "SnaredStag";
    }

    public static TheoryData<int> All => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(All))]
    public void NothingToHuntLiesAheadOfTheStartOrNearIt(int mission)
    {
        var nodes = Mission(mission);
        var start = nodes.Single(n => n.Path == $"/Mission{mission}/Start");
        var quarry = nodes.Where(IsQuarry).ToList();
        Assert.NotEmpty(quarry);
        var ahead = new Vector2(MathF.Sin(start.Yaw * MathF.PI / 180), MathF.Cos(start.Yaw * MathF.PI / 180));
        foreach (var q in quarry)
        {
            var to = q.At - start.At;
            Assert.True(to.Length() >= MinDistance, $"{q.Path} lies {to.Length():0.0} m from the start");
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(to), ahead), -1, 1)) * 180 / MathF.PI;
            Assert.True(angle >= MinAngle, $"{q.Path} lies {angle:0.0} degrees off the start heading");
        }
        // A chaser's round never brings it to where the crocodile starts.
        foreach (var w in nodes.Where(n => n.Path.StartsWith($"/Mission{mission}/Round/")))
            Assert.True(Vector2.Distance(w.At, start.At) >= MinDistance, $"{w.Path} is {Vector2.Distance(w.At, start.At):0.0} m from the start");
    }

    [Fact]
    public void TheSnaresGuidePathKeepsTwoMetresFromEverySnare()
    {
        const string Corners = "PathManager:PathManager.corners";
        var snares = Mission(6).Where(n => n.Path.StartsWith("/Mission6/Snares/Snare") && n.Path.Split('/').Length == 4).ToList();
        Assert.Equal(7, snares.Count);
        var r = _run.Run("GamePlay", 250, null, 25, new[] { Corners }, new[] { "--fixed-dt", "0.04", "--pref", "Activity=6", "--pref", "UnlockLevel=6" });
        var path = Final(r, Corners).EnumerateArray().Select(c => new Vector2(c[0].GetSingle(), c[2].GetSingle())).ToList();
        Assert.True(path.Count >= 2, "the guide path is shown");
        // From the path to the edge of the snare's jaws (a square turned and scaled with the snare's tuft), walked in
        // 5 cm steps.
        foreach (var s in snares)
        {
            float half = JawsHalfSize(s.Json);
            float d = float.MaxValue;
            for (int i = 0; i + 1 < path.Count; i++)
            {
                float length = Vector2.Distance(path[i], path[i + 1]);
                for (float t = 0; t <= length; t += 0.05f)
                    d = MathF.Min(d, ToSquare(Vector2.Lerp(path[i], path[i + 1], length > 0 ? t / length : 0), s.At, s.Yaw, half));
            }
            Assert.True(d >= 2, $"{s.Path} is {d:0.00} m from the guide path");
        }
    }

    /// <summary>Half the width of a snare's "Jaws" volume on the ground, with the scale its tuft gives it.</summary>
    private static float JawsHalfSize(JsonElement snare)
    {
        float scale = snare.GetProperty("components").EnumerateArray()
            .Where(c => c.GetProperty("type").GetString() == "PropModel")
            .Select(c => c.TryGetProperty("fields", out var f) && f.TryGetProperty("scale", out var v) ? v.GetSingle() : 1f)
            .DefaultIfEmpty(1f).First();
        var jaws = snare.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == "Jaws");
        var size = jaws.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "BoxCollider")
            .GetProperty("fields").GetProperty("size");
        return 0.5f * MathF.Max(size[0].GetSingle(), size[2].GetSingle()) * scale;
    }

    private static float ToSquare(Vector2 p, Vector2 centre, float yawDegrees, float half)
    {
        float a = yawDegrees * MathF.PI / 180;
        var r = p - centre;
        var local = new Vector2(r.X * MathF.Cos(a) - r.Y * MathF.Sin(a), r.X * MathF.Sin(a) + r.Y * MathF.Cos(a));
        var outside = Vector2.Max(Vector2.Abs(local) - new Vector2(half), Vector2.Zero);
        return outside.Length();
    }
}
