/*
 * Checks that PathManager.KeepClear bends a guide route around round hazards, given as a centre
 * and a radius, while its two ends stay put. The route is changed in place and distances are taken
 * on the ground plane, leaving height out. Nearest measures the result independently of the code
 * under test.
 */
using System.Numerics;
using Marshfang.Game.Story;

namespace Marshfang.Game.Tests.Story;

public class GuidePathClearanceTests
{
    /// <summary>
    /// Shortest ground distance from the point to any segment. Clamping keeps the foot point on the
    /// segment, and the small floor on the divisor avoids dividing by zero when two route points
    /// coincide.
    /// </summary>
    private static float Nearest(List<Vector3> route, Vector2 c)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            var a = new Vector2(route[i].X, route[i].Z);
            var b = new Vector2(route[i + 1].X, route[i + 1].Z);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(c - a, ab) / MathF.Max(1e-8f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(a + ab * t, c));
        }
        return best;
    }

    [Theory]
    [InlineData(0f)]     // dead on the line
    [InlineData(0.5f)]   // just off it
    [InlineData(-1.9f)]  // nearly clear on the other side
    public void TheRouteBendsOutRoundEveryHazardItPassesTooNearAndKeepsItsEnds(float offset)
    {
        var route = new List<Vector3> { new(0, 0, 0), new(40, 1, 0) };
        // Each hazard needs 0.8 + 2 = 2.8 metres. The first two stand about 2.5 metres apart along
        // the route, so their rings overlap and a bend round one must clear the other too; the
        // third, 10 metres off, is already clear.
        var hazards = new List<(Vector2, float)> { (new Vector2(12, offset), 0.8f), (new Vector2(14.5f, -offset), 0.8f), (new Vector2(30, 10), 0.8f) };
        PathManager.KeepClear(route, hazards, 2f);
        Assert.Equal(new Vector3(0, 0, 0), route[0]);
        Assert.Equal(new Vector3(40, 1, 0), route[^1]);
        foreach (var (c, r) in hazards) Assert.True(Nearest(route, c) >= r + 2f - 1e-3f, $"{Nearest(route, c)} m from {c}");
        // A detour, not a tour: the way is not much longer than the straight one.
        float length = 0f;
        for (int i = 0; i + 1 < route.Count; i++) length += Vector2.Distance(new(route[i].X, route[i].Z), new(route[i + 1].X, route[i + 1].Z));
        Assert.InRange(length, 40f, 48f);
    }

    [Fact]
    public void AHazardOverTheRoutesEndIsLeftAlone()
    {
        var route = new List<Vector3> { new(0, 0, 0), new(10, 0, 0) };
        // The hazard lies 0.5 metres beyond the end, well inside the 2.8 needed. No detour can
        // clear a fixed end, so the route keeps its two points.
        PathManager.KeepClear(route, new List<(Vector2, float)> { (new Vector2(10.5f, 0), 0.8f) }, 2f);
        Assert.Equal(2, route.Count);
    }
}
