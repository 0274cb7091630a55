/*
 * Runs the game's entry point inside the test process and checks what a shell user would see: the
 * exit code, the text on standard error and the JSON report. Each test writes its input files into
 * a temporary folder of its own, passes them through Run, then compares code and message, and for
 * runs that get going also the report. The codes split failures by when they show: 2 for a command
 * line, script or frame-time file refused up front, 3 for a script step that fails once its time
 * comes. Calls go one after another, because Main and the redirected error stream belong to the
 * whole process.
 */
using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>
/// Run replaces Console.Error for the whole process, so a test running in parallel could write into
/// the captured text or lose its own. This collection is defined with parallel running disabled.
/// </summary>
[Collection("Scripted runs")]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets a fresh folder and
    /// no report or preference left by another row can satisfy a check.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The tuple is evaluated left to right, so the text is read only after Main has returned and
    /// holds everything it wrote. The finally block puts the old stream back even when Main throws;
    /// otherwise later tests would write into a dead buffer.
    /// </summary>
    private (int Code, string Err) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    private string P(string name) => Path.Combine(_dir, name);

    [Fact]
    public void HeadlessRunOfTheTinySceneWritesAFullReport()
    {
        // The step at 2.0 s stands last on purpose or not, but it must still take effect: the
        // speed checks below need SetSpeed to have brought the Spinner to 0.
        File.WriteAllText(P("script.json"), """
        {"steps":[{"at":0.0,"place":{"object":"Player","to":"Markers/Field"}},{"at":1.0,"axes":{"Vertical":1,"Horizontal":0}},
                  {"at":5.0,"axes":{"Vertical":0}},{"at":5.5,"press":["Jump"]},
                  {"at":2.0,"call":{"target":"Post","component":"Spinner","method":"SetSpeed","arg":0}}]}
        """);
        // The probe of Missing/Thing names no object in the scene. It must not fail the run, only
        // leave an error under its own name in the report.
        var (code, err) = Run("--headless", "--frames", "600", "--scene", "Tiny", "--data-dir", P("data"), "--report", P("r.json"),
            "--script", P("script.json"), "--pref", "Level2=1", "--probe", "Player", "--probe", "Post:Spinner.degreesPerSecond",
            "--probe", "Missing/Thing", "--trace-every", "100");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(P("r.json")));
        var r = doc.RootElement;
        Assert.Equal(600, r.GetProperty("frames").GetInt32());
        // With no step length given, a headless frame lasts 1/60 s: 600 frames make 10 s.
        Assert.Equal(10.0, r.GetProperty("time").GetDouble(), 3);
        foreach (var key in new[] { "unscaled_time", "ms_per_frame", "alloc_bytes_per_frame", "draw_calls", "triangles", "log", "prefs", "probes" })
            Assert.True(r.TryGetProperty(key, out _), key);
        Assert.Equal(1, r.GetProperty("prefs").GetProperty("Level2").GetInt32());
        Assert.Equal(0, r.GetProperty("draw_calls").GetInt32());
        Assert.Equal(0, r.GetProperty("triangles").GetInt64());

        var probes = r.GetProperty("probes");
        var player = probes.GetProperty("Player");
        Assert.Equal(5f, player.GetProperty("final").GetProperty("position")[0].GetSingle(), 3);
        Assert.Equal(90f, player.GetProperty("final").GetProperty("rotation")[1].GetSingle(), 2);
        Assert.True(player.GetProperty("final").GetProperty("active").GetBoolean());
        // With a trace interval of 100, the first frame is recorded as well as the multiples of
        // 100, so 600 frames give seven entries.
        var frames = player.GetProperty("trace").EnumerateArray().Select(t => t.GetProperty("frame").GetInt32()).ToArray();
        Assert.Equal(new[] { 1, 100, 200, 300, 400, 500, 600 }, frames);

        var speed = probes.GetProperty("Post:Spinner.degreesPerSecond");
        // Minimum and maximum span the whole run: 90 comes from before the SetSpeed call, 0 from
        // after it.
        Assert.Equal(0, speed.GetProperty("final").GetDouble());
        Assert.Equal(0, speed.GetProperty("min").GetDouble());
        Assert.Equal(90, speed.GetProperty("max").GetDouble());
        Assert.Contains("no object", probes.GetProperty("Missing/Thing").GetProperty("error").GetString());
        Assert.True(File.Exists(Path.Combine(P("data"), "preferences.json")));
    }

    [Theory]
    [InlineData("unknown option", "--headless", "--frobnicate")]
    [InlineData("--frames", "--headless", "--frames", "-3")]
    [InlineData("--frames needs a value", "--headless", "--frames")]
    [InlineData("--fixed-dt", "--headless", "--fixed-dt", "0")]
    [InlineData("KEY=INT", "--headless", "--pref", "nokey")]
    [InlineData("not a whole number", "--headless", "--pref", "A=1.5")]
    [InlineData("scene 'Nowhere' does not exist", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData("does not exist", "--headless", "--script", "/no/such/script.json")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "x.png")]
    [InlineData("--audio-out needs a value", "--headless", "--audio-out")]
    [InlineData("--audio-out: cannot create the folder of", "--headless", "--frames", "1", "--scene", "Tiny", "--audio-out", "/proc/no-such-dir/x.wav")]
    public void BadCommandLinesExitTwoWithOneLine(string expected, params string[] args)
    {
        // The data folder goes in front so that a row can end in an option without its value.
        // Placed after the row, --data-dir would follow a bare --frames and could be taken for its
        // value.
        var (code, err) = Run(new[] { "--data-dir", P("data") }.Concat(args).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
        // Trimming drops the final line break, so a stack trace or a second message would make
        // more than one piece and fail here.
        Assert.Single(err.Trim().Split('\n'));
    }

    // A frame-time file is read before the first frame: a bad line is named with its file and number, and the times
    // are played in a cycle (here 0.1, 0.25, 0.05: 0.4 s every three frames).
    [Theory]
    [InlineData("0.1\n# a hitch\n0.25\n\n0.05\n", null)]
    [InlineData("0.1\nfast\n", "line 2: 'fast' is not a frame time")]
    [InlineData("0.1\n2\n", "line 2: '2' is not a frame time")]
    [InlineData("# nothing\n", "holds no frame time")]
    public void FrameTimesFromAFileArePlayedInACycle(string file, string? error)
    {
        // A null error marks the valid file. Its comment and blank line must be skipped, while the
        // bad files must be reported by their line number in the file.
        File.WriteAllText(P("frames.txt"), file);
        var (code, err) = Run("--headless", "--frames", "9", "--scene", "Tiny", "--data-dir", P("data"), "--report", P("r.json"),
            "--frame-times", P("frames.txt"));
        if (error != null)
        {
            Assert.Equal(2, code);
            Assert.Contains(P("frames.txt"), err);
            Assert.Contains(error, err);
            Assert.Single(err.Trim().Split('\n'));
            return;
        }
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(P("r.json")));
        // Nine frames are three rounds of the three times: 3 × 0.4 = 1.2 s.
        Assert.Equal(1.2, doc.RootElement.GetProperty("time").GetDouble(), 3);
        // The same file without --headless must be refused, even though its contents are valid.
        var (windowCode, windowErr) = Run("--frame-times", P("frames.txt"), "--frames", "1");
        Assert.Equal(2, windowCode);
        Assert.Contains("--frame-times is for the headless host", windowErr);
    }

    /// <summary>
    /// The expected texts mostly start with the JSON path of the faulty value, counting steps from
    /// 0, so an author can find the place in a long script.
    /// </summary>
    [Theory]
    [InlineData("{\"steps\": 3}", "expected {\"steps\"")]
    [InlineData("{\"steps\": [{\"axes\": {}}]}", "$.steps[0].at")]
    [InlineData("{\"steps\": [{\"at\": 1, \"jump\": true}]}", "$.steps[0].jump: unknown key")]
    [InlineData("{\"steps\": [{\"at\": 1, \"axes\": {\"Vertical\": \"up\"}}]}", "$.steps[0].axes.Vertical")]
    [InlineData("{\"steps\": [{\"at\": 1, \"press\": \"Jump\"}]}", "$.steps[0].press")]
    [InlineData("{\"steps\": [", "malformed JSON")]
    [InlineData("{\"steps\": [{\"at\": 1, \"pad\": {\"press\": [\"Z\"]}}]}", "$.steps[0].pad.press[0]: expected a pad button (A, B, X, Y")]
    [InlineData("{\"steps\": [{\"at\": 1, \"pad\": {\"left\": [0, 2]}}]}", "$.steps[0].pad.left: expected a stick's [x, y], each from -1 to 1")]
    [InlineData("{\"steps\": [{\"at\": 1, \"pad\": {\"tap\": [\"A\"]}}]}", "$.steps[0].pad.tap: unknown key")]
    public void BadScriptsExitTwo(string script, string expected)
    {
        File.WriteAllText(P("bad.json"), script);
        var (code, err) = Run("--headless", "--frames", "1", "--script", P("bad.json"), "--data-dir", P("data"));
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void AScriptCallThatBreaksTheRulesIsRefusedBeforeTheRun()
    {
        File.WriteAllText(P("call.json"), """{"steps":[{"at":0.1,"call":{"target":"Post","component":"Transform","method":"DetachToRoot"}}]}""");
        var (code, err) = Run("--headless", "--frames", "30", "--scene", "Tiny", "--script", P("call.json"), "--data-dir", P("data"), "--report", P("r.json"));
        Assert.Equal(2, code);
        Assert.Contains("$.steps[0].call.component: unknown component type 'Transform'", err);
        Assert.Single(err.Trim().Split('\n'));
        // The step is due at 0.1 s, well inside the 30 frames, so a missing report shows that the
        // refusal came before the run and not at the step.
        Assert.False(File.Exists(P("r.json")));
    }

    /// <summary>
    /// These steps are well formed, but what they name is missing from the scene, which only comes
    /// out when the step is carried out. Unlike a refused script, such a run still writes its
    /// report.
    /// </summary>
    [Theory]
    [InlineData("""{"at":1.0,"place":{"object":"Player","to":"Markers/Nowhere"}}""", "$.steps[0].place: no object at 'Markers/Nowhere'")]
    [InlineData("""{"at":1.0,"call":{"target":"Nowhere","component":"Spinner","method":"SetSpeed","arg":1}}""", "$.steps[0].call.target: no object at 'Nowhere'")]
    [InlineData("""{"real":1.0,"call":{"target":"Post","component":"UIManager","method":"pause"}}""", "$.steps[0].call.component: object 'Post' has no UIManager component")]
    [InlineData("""{"at":1.0,"click":"Canvas/Nothing"}""", "$.steps[0].click: no UI element at 'Canvas/Nothing'")]
    public void AStepThatCannotBeCarriedOutEndsTheRunWithCode3(string step, string expected)
    {
        File.WriteAllText(P("bad.json"), "{\"steps\":[" + step + "]}");
        var (code, err) = Run("--headless", "--frames", "600", "--scene", "Tiny", "--script", P("bad.json"), "--data-dir", P("data"), "--report", P("r.json"));
        Assert.Equal(3, code);
        Assert.Contains(expected, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(P("r.json")));
        // One second at 1/60 s a frame is frame 60; one more is allowed for rounding in the summed
        // time. The row timed by "real" must meet the same range.
        var r = doc.RootElement;
        // The run stops in the frame the step fell due, and the report says why.
        Assert.InRange(r.GetProperty("frames").GetInt32(), 60, 61);
        Assert.Contains(r.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() == "error" && l.GetProperty("text").GetString()!.Contains(expected));
    }

    /// <summary>
    /// Here the fault can be told from the script and the component types alone, as with a method
    /// Spinner does not have, so the code is 2 and not 3.
    /// </summary>
    [Theory]
    [InlineData("""{"steps":[{"at":1,"real":1,"press":["Jump"]}]}""", "$.steps[0]: give either \"at\" (game seconds) or \"real\" (real seconds), not both")]
    [InlineData("""{"steps":[{"real":-1,"press":["Jump"]}]}""", "$.steps[0].real: expected the time in seconds")]
    [InlineData("""{"steps":[{"at":1,"click":3}]}""", "$.steps[0].click: expected the path of a UI element")]
    [InlineData("""{"steps":[{"at":1,"call":{"target":"Post","component":"Spinner","method":"Spinn"}}]}""", "$.steps[0].call.method: Spinner has no public game operation 'Spinn'")]
    public void AScriptThatCannotWorkIsRefusedWithCode2(string script, string expected)
    {
        File.WriteAllText(P("bad.json"), script);
        var (code, err) = Run("--headless", "--frames", "10", "--scene", "Tiny", "--script", P("bad.json"), "--data-dir", P("data"));
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }
}
