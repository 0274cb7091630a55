using System.Numerics;
using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>Window runs of the Playground that put a tree between the camera and the crocodile on purpose.</summary>
public class CameraWindowTests
{
    private sealed record Frame(float Time, Vector3 Camera, Vector3 Pivot, Vector3 Tree, float Correction);

    private static List<Frame> Run(string script, int frames)
    {
        using var run = new WindowRun("camera");
        var r = run.Run(new[] { "--scene", "Playground", "--frames", frames.ToString(),
            "--script", ScriptedRun.Fixture("scripts", script),
            "--probe", "Main Camera", "--probe", "CameraPivot", "--probe", "Props/DeadTree",
            "--probe", "Cameras/Orbit:OrbitCamera.ClearanceCorrection", "--trace-every", "1" }, timeoutMs: 180_000);
        var probes = r.GetProperty("probes");
        JsonElement[] Trace(string name) => probes.GetProperty(name).GetProperty("trace").EnumerateArray().ToArray();
        Vector3 V(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        var cam = Trace("Main Camera");
        var pivot = Trace("CameraPivot");
        var tree = Trace("Props/DeadTree");
        var corr = Trace("Cameras/Orbit:OrbitCamera.ClearanceCorrection");
        var list = new List<Frame>();
        for (int i = 0; i < cam.Length; i++)
            list.Add(new Frame(cam[i].GetProperty("time").GetSingle(),
                V(cam[i].GetProperty("value").GetProperty("position")),
                V(pivot[i].GetProperty("value").GetProperty("position")),
                V(tree[i].GetProperty("value").GetProperty("position")),
                V(corr[i].GetProperty("value")).Length()));
        return list;
    }

    /// <summary>How close the sight line from the pivot to the camera comes to the trunk's axis, on the ground plane.</summary>
    private static float SightToTrunk(Frame f)
    {
        var a = new Vector2(f.Pivot.X, f.Pivot.Z);
        var b = new Vector2(f.Camera.X, f.Camera.Z);
        var t = new Vector2(f.Tree.X, f.Tree.Z);
        var ab = b - a;
        float u = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(t - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(a + ab * u, t);
    }

    [WindowFact]
    public void A_tree_put_between_camera_and_crocodile_is_cleared_within_half_a_second_and_the_camera_eases_back()
    {
        // The tree arrives 2.8 m behind the crocodile at 2 s, on the camera's line, and goes away at 4 s.
        var run = Run("camera-block", 480);
        const float trunk = 0.35f;
        var before = run.Where(f => f.Time > 1.2f && f.Time < 1.9f).ToList();
        Assert.All(before, f => Assert.True(f.Correction < 0.01f, $"pulled in before the tree came, at {f.Time:0.00} s"));
        var blocked = run.Where(f => f.Time >= 2.5f && f.Time < 3.95f).ToList();
        Assert.NotEmpty(blocked);
        Assert.All(blocked, f => Assert.True(SightToTrunk(f) > trunk, $"the trunk hides the crocodile at {f.Time:0.00} s ({SightToTrunk(f):0.00} m)"));

        // Back out smoothly: not in one frame, but within a few seconds.
        var after = run.Where(f => f.Time > 4.05f).ToList();
        Assert.True(after[0].Correction > 0.5f, "jumped straight back out");
        Assert.True(after.Last().Correction < 0.05f, $"still pulled in by {after.Last().Correction:0.00} m at the end");
        for (int i = 1; i < after.Count; i++) Assert.True(after[i].Correction <= after[i - 1].Correction + 1e-3f, $"moved in again at {after[i].Time:0.00} s");
    }
}
