/*
 * Loads camera set-ups from scene JSON and checks both the resulting components and the errors for
 * malformed blends. Each test puts a blend fragment into the shared rig text, writes it as a scene
 * under a temporary content root and loads it in a headless world. A good scene is then inspected
 * and stepped, while a bad one must throw with a message that locates the mistake. The caller owns
 * the returned world and disposes it before the root is deleted.
 */
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Cameras;

public sealed class CameraContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random suffix gives every case its
    /// own content root.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marshfang-cameras-" + Guid.NewGuid().ToString("N"));

    public CameraContentTests() => Directory.CreateDirectory(Path.Combine(_root, "scenes"));
    public void Dispose() => Directory.Delete(_root, true);

    private HeadlessWorld Load(string name, string json)
    {
        File.WriteAllText(Path.Combine(_root, "scenes", name + ".json"), json);
        var w = new HeadlessWorld(contentRoot: _root);
        // A failed load returns no world to the caller, so it is disposed here before the same
        // exception goes on.
        try { w.Engine.Scenes.LoadScene(name); }
        catch { w.Dispose(); throw; }
        return w;
    }

    /// <summary>
    /// With two dollar signs, doubled braces mark the inserted value and single ones are plain
    /// JSON. Neighbouring JSON braces therefore need a space or line break between them.
    /// </summary>
    private static string Rig(string blend) => $$"""
    { "objects": [
      { "name": "Croc" },
      { "name": "Main Camera", "components": [ { "type": "CameraBrain", "fields": {
          "UpdateMethod": "FixedUpdate", "DefaultBlend": {{blend}},
          "CustomBlends": [ { "From": "*", "To": "Talk", "Blend": { "Style": 4, "Duration": 0.5 } } ] } } ] },
      { "name": "Orbit", "components": [
          { "type": "OrbitCamera", "fields": { "Follow": { "ref": "Croc" }, "Priority": 5, "XAxis": { "MaxSpeed": 120 },
            "TopRig": { "Height": 6, "Radius": 3 }, "Lens": { "FieldOfView": 50 } } },
          { "type": "ImpulseListener" } ] }
    ] }
    """;

    [Fact]
    public void CamerasBrainsBlendsAndCurvesLoadFromScenesKeepingUnnamedDefaults()
    {
        using var w = Load("Rig", Rig("""{ "Style": "Custom", "Duration": 1.5, "CustomCurve": [[0, 0], [0.5, 0.8], [1, 1]] }"""));
        var brain = GameObject.Find("Main Camera")!.GetComponent<CameraBrain>()!;
        var orbit = GameObject.Find("Orbit")!.GetComponent<OrbitCamera>()!;

        Assert.Equal(CameraUpdateMethod.FixedUpdate, brain.UpdateMethod);
        Assert.Equal(CameraBlendStyle.Custom, brain.DefaultBlend.Style);
        Assert.Equal(1.5f, brain.DefaultBlend.Duration);
        // The weight's argument is a fraction of the blend and not seconds: 0.5 hits the middle
        // key although the duration is 1.5.
        Assert.Equal(0.8f, brain.DefaultBlend.Weight(0.5f), 4);
        // The rig gives this style as the number 4, so enum values load from numbers as well as
        // names.
        Assert.Equal(CameraBlendStyle.HardIn, brain.CustomBlends[0].Blend.Style);

        Assert.Same(GameObject.Find("Croc")!.Transform, orbit.Follow);
        Assert.Equal(120f, orbit.XAxis.MaxSpeed);
        // The scene names just MaxSpeed for this axis, so the limits, wrapping and input name must
        // survive from the defaults. The same goes for the clip planes, where the lens names just
        // its field of view.
        Assert.Equal((-180f, 180f, true, "Mouse X"), (orbit.XAxis.MinValue, orbit.XAxis.MaxValue, orbit.XAxis.Wrap, orbit.XAxis.InputAxisName));
        Assert.Equal("Mouse Y", orbit.YAxis.InputAxisName);
        Assert.Equal(6f, orbit.TopRig.Height);
        Assert.Equal((50f, 0.1f, 1000f), (orbit.FieldOfView, orbit.Lens.NearClipPlane, orbit.Lens.FarClipPlane));

        w.Step(2); // 1/60 s frames: the first physics step comes in the second frame
        Assert.Same(orbit, brain.ActiveVirtualCamera);
        Assert.Equal(50f, brain.OutputFieldOfView);
    }

    /// <summary>
    /// Each row pairs a faulty blend with the path to the exact spot and the complaint. For two
    /// keys at time 0, the second one, index 1, is blamed.
    /// </summary>
    [Theory]
    [InlineData("""{ "Style": "Custom", "Duration": 1, "CustomCurve": [[0, 0], [0, 1]] }""", "DefaultBlend.CustomCurve[1]", "two keys at time 0")]
    [InlineData("""{ "Style": "Custom", "Duration": 1, "CustomCurve": [[0]] }""", "DefaultBlend.CustomCurve[0]", "expected a key [time, value]")]
    [InlineData("""{ "Style": "Custom", "Duration": 1, "CustomCurve": [[0, "a"]] }""", "DefaultBlend.CustomCurve[0][1]", "expected a finite number")]
    [InlineData("""{ "Style": "Custom", "Duration": 1, "CustomCurve": { "Keys": [[0, 0]], "Interpolation": "Bumpy" } }""", "DefaultBlend.CustomCurve.Interpolation", "not a CurveInterpolation")]
    [InlineData("""{ "Style": "Custom", "Duration": 1, "CustomCurve": 3 }""", "DefaultBlend.CustomCurve", "expected a curve")]
    [InlineData("""{ "Style": "Wobble", "Duration": 1 }""", "DefaultBlend.Style", "not a CameraBlendStyle")]
    public void BadBlendsNameTheFileThePathAndTheProblem(string blend, string path, string problem)
    {
        // Dispose is reached just when the load wrongly succeeds; the world is then closed and the
        // assertion fails for want of an exception.
        var ex = Assert.Throws<ContentException>(() => Load("Bad", Rig(blend)).Dispose());
        Assert.Contains("Bad.json", ex.Message);
        Assert.Contains(path, ex.Message);
        Assert.Contains(problem, ex.Message);
    }
}
