/*
 * Calls Program.Main in the test process with faulty arguments, content, scripts or output paths,
 * and checks exit code, stderr and the files left behind. Helpers write small content folders and
 * scripts under a temporary folder, with one piece of JSON swapped for a fault; Run then captures
 * stderr and times the call. Two theories go through tables of faults, and plain facts cover
 * paths, logs and languages. Sound versions of the same content are run as well, to show that the
 * fault is what stops the others. Console.Error is shared by the whole process, so these tests
 * must not overlap with others that redirect it.
 */
using System.Diagnostics;
using System.Text.Json;
using Marshfang.Platform.Storage;

namespace Marshfang.Tests;

/// <summary>
/// Bad numbers and unusable paths from the command line, content folders and scripts: each stops the run before its
/// first frame with one line on stderr and exit code 2, never a hang, a stack trace or a file left behind.
/// </summary>
[Collection("Scripted runs")]
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object for each test case, theory rows included, so each case has its own
    /// folder. That is why fixed names such as "data" and "r.json" can be reused, and why a report
    /// found there must come from the current case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marshfang-bad-" + Guid.NewGuid().ToString("N"));

    public BadInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string P(string name) => Path.Combine(_dir, name);

    /// <summary>Runs the game in this process, failing the test if it has not ended within <paramref name="limit"/>.</summary>
    private static (int Code, string Err, TimeSpan Elapsed) Run(string[] args, TimeSpan limit)
    {
        // Main writes its complaint to Console.Error, so the writer is swapped for one in memory
        // and put back in the finally block. Without that, later tests would write into this one's
        // buffer.
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            var clock = Stopwatch.StartNew();
            // Main runs on another thread so that this one can give up after 20 s. An exception
            // that escapes Main comes out of Wait and fails the test, so a crash can't pass for a
            // refusal.
            var run = Task.Run(() => Program.Main(args));
            // A hang stays a hang: the test fails instead of waiting for it.
            Assert.True(run.Wait(TimeSpan.FromSeconds(20)), $"still running after 20 s: {string.Join(' ', args)}");
            var elapsed = clock.Elapsed;
            // The caller's limit is checked only after the run has ended: 20 s catches a hang,
            // while this catches a run that was merely too slow to refuse.
            Assert.True(elapsed < limit, $"took {elapsed.TotalMilliseconds:0} ms: {string.Join(' ', args)}");
            return (run.Result, err.ToString(), elapsed);
        }
        finally { Console.SetError(old); }
    }

    /// <summary>A content folder holding one scene "Bad" with a spinning post and a looping smoke plume.</summary>
    private string ContentWith(string spinnerFields = "{}", string particleFields = "{}", string postPose = "")
    {
        // The arguments are raw JSON pasted into the scene, so they may be faulty on purpose.
        // postPose follows the name directly and must begin with a comma, as in , "scale": 1e39.
        // The folder name is unique, so one test can build several.
        var root = P("content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{"scenes": ["Bad"]}""");
        // The order of the objects is part of the tests: Post is $.objects[1] and Smoke
        // $.objects[2], and the expected messages quote those paths. A new object belongs at the
        // end.
        File.WriteAllText(Path.Combine(root, "scenes", "Bad.json"), $$"""
            {"objects": [
              {"name": "Player", "tag": "Player"},
              {"name": "Post"{{postPose}}, "components": [{"type": "Spinner", "fields": {{spinnerFields}}}]},
              {"name": "Smoke", "components": [{"type": "ParticleSystem", "fields": {{particleFields}}}]}
            ]}
            """);
        return root;
    }

    /// <summary>
    /// Takes the step objects as raw JSON without the surrounding brackets, several of them parted
    /// by commas, and returns the path of the finished script.
    /// </summary>
    private string Script(string steps)
    {
        var path = P("script-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, $$"""{"steps": [{{steps}}]}""");
        return path;
    }

    /// <summary>
    /// The second text is a small code, "kind:body". For scene, the body is spinner fields,
    /// particle fields and post pose, parted by bars; for script it is the step; for args it is the
    /// extra arguments, parted by bars. A scene row needs both bars even when the last part is
    /// empty, because the test reads three parts.
    /// </summary>
    public static TheoryData<string, string, string> BadNumbers => new()
    {
        // what, where the bad number is, what the one line says
        { "spin of 1e30", "scene:{\"degreesPerSecond\": 1e30}|{}|", "$.objects[1].components[0].fields.degreesPerSecond: 1E+30 is out of range" },
        { "spin of 1e999", "scene:{\"degreesPerSecond\": 1e999}|{}|", "1e999 is not a finite number" },
        { "loop of 1e-20 s", "scene:{}|{\"duration\": 1e-20, \"looping\": true}|", "fields.duration: 1E-20 is out of range" },
        { "negative particle count", "scene:{}|{\"maxParticles\": -5}|", "fields.maxParticles: -5 is out of range" },
        { "position past infinity", "scene:{}|{}|, \"position\": [0, 1e999, 0]", "$.objects[1].position[1]: 1e999 is not a finite number" },
        { "scale past the float range", "scene:{}|{}|, \"scale\": 1e39", "$.objects[1].scale: 1e39 is out of range for a float" },
        { "script call of 1e30", "script:{\"at\": 0.5, \"call\": {\"target\": \"Post\", \"component\": \"Spinner\", \"method\": \"SetSpeed\", \"arg\": 1e30}}", "$.steps[0].call.arg: 1E+30 is out of range" },
        { "script call of 1e999", "script:{\"at\": 0.5, \"call\": {\"target\": \"Post\", \"component\": \"Spinner\", \"method\": \"SetSpeed\", \"arg\": 1e999}}", "$.steps[0].call.arg: 1e999 is not a finite number" },
        { "script axis of 1e999", "script:{\"at\": 0, \"axes\": {\"Vertical\": 1e999}}", "$.steps[0].axes.Vertical" },
        { "script time of 1e999", "script:{\"at\": 1e999, \"press\": [\"Jump\"]}", "$.steps[0].at" },
        { "script time given twice", "script:{\"at\": 1e999, \"at\": 0, \"press\": [\"Jump\"]}", "$.steps[0]: key \"at\" is given twice" },
        { "preference of 1e999", "args:--pref|Volume=1e999", "--pref Volume: '1e999' is not a whole number" },
        { "preference past 32 bits", "args:--pref|Volume=99999999999", "--pref Volume: '99999999999' is not a whole number" },
        { "frame time of 1e-20", "args:--fixed-dt|1e-20", "--fixed-dt: '1e-20' is not a frame time" },
        { "frame time of NaN", "args:--fixed-dt|NaN", "--fixed-dt: 'NaN' is not a frame time" },
        { "frame count of 1e999", "args:--frames|1e999", "--frames: '1e999' is not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_bad_number_ends_the_run_at_once_with_one_line_and_exit_2(string what, string where, string expected)
    {
        var args = new List<string> { "--headless", "--frames", "600", "--data-dir", P("data"), "--report", P("r.json") };
        // Only the first colon parts kind from body, since the JSON has colons of its own.
        // "args:--pref|Volume=1e999" gives the kind args and the body "--pref|Volume=1e999", which
        // then splits into two arguments.
        var kind = where[..where.IndexOf(':')];
        var body = where[(kind.Length + 1)..];
        switch (kind)
        {
            case "scene":
                var parts = body.Split('|');
                args.AddRange(new[] { "--content", ContentWith(parts[0], parts[1], parts[2]) });
                break;
            case "script":
                args.AddRange(new[] { "--content", ContentWith(), "--script", Script(body) });
                break;
            default:
                args.AddRange(new[] { "--content", ContentWith() });
                args.AddRange(body.Split('|'));
                break;
        }
        // One second is the limit for the whole call, start-up included, so a bad value has to be
        // caught on loading and not after some of the 600 frames.
        var (code, err, _) = Run(args.ToArray(), TimeSpan.FromSeconds(1));
        Assert.True(code == 2, $"{what}: exit {code}: {err}");
        var lines = ChildRun.Lines(err);
        // A single line also rules out a stack trace, which would take several.
        Assert.True(lines.Length == 1, $"{what}: {err}");
        Assert.Contains(expected, lines[0]);
        Assert.False(File.Exists(P("r.json")), what); // not a frame ran
    }

    [Fact]
    public void The_same_content_with_sound_numbers_runs()
    {
        // Large or tiny but acceptable values, the counterpart of the refused rows: a duration of
        // 0.01 s passes here where 1e-20 s is out of range.
        var content = ContentWith("""{"degreesPerSecond": 36000}""", """{"duration": 0.01, "looping": true, "rateOverTime": 100000}""");
        var script = Script("""{"at": 0.5, "call": {"target": "Post", "component": "Spinner", "method": "SetSpeed", "arg": -36000}}""");
        var (code, err, _) = Run(new[] { "--headless", "--frames", "120", "--content", content, "--script", script, "--data-dir", P("data"),
            "--report", P("r.json"), "--probe", "Post:Spinner.degreesPerSecond" }, TimeSpan.FromSeconds(10));
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(P("r.json")));
        // The scene starts the spinner at 36000, so a final -36000 shows that the script's call
        // was carried out and not just accepted.
        Assert.Equal(-36000, doc.RootElement.GetProperty("probes").GetProperty("Post:Spinner.degreesPerSecond").GetProperty("final").GetDouble());
    }

    [Fact]
    public void Unusable_paths_are_refused_before_the_first_frame()
    {
        File.WriteAllText(P("a-file"), "x");
        Directory.CreateDirectory(P("a-folder"));
        // "a-file" stands where a folder is needed, and "a-folder" where a file is needed. As
        // content, "a-folder" exists but is empty, so it gets past the folder check and fails on
        // its scenes.
        var cases = new (string[] Args, string Expected)[]
        {
            (new[] { "--data-dir", P("a-file") }, "--data-dir: '" + P("a-file") + "' is a file"),
            (new[] { "--report", P("a-folder") }, "--report: '" + P("a-folder") + "' is a folder"),
            (new[] { "--report", Path.Combine(P("a-file"), "r.json") }, "is a file, not a folder"),
            (new[] { "--content", P("nowhere") }, "--content: '" + P("nowhere") + "' is not a folder"),
            (new[] { "--content", P("a-folder") }, "has no scenes folder"),
        };
        foreach (var (extra, expected) in cases)
        {
            // The extra arguments come last. In the first case --data-dir is therefore given
            // twice, and the message must name the second one.
            var args = new List<string> { "--headless", "--frames", "30", "--scene", "Tiny", "--data-dir", P("data") };
            args.AddRange(extra);
            var (code, err, _) = Run(args.ToArray(), TimeSpan.FromSeconds(5));
            Assert.True(code == 2, $"{string.Join(' ', extra)}: exit {code}: {err}");
            Assert.Single(ChildRun.Lines(err));
            Assert.Contains(expected, err);
        }
        // Nothing half-written is left anywhere: no temporary report, no log in the refused places.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        // This folder was offered both as a report and as content, and neither attempt may put
        // anything in it.
        Assert.Empty(Directory.GetFileSystemEntries(P("a-folder")));
    }

    [Fact]
    public void Outputs_that_would_replace_what_the_player_owns_or_something_that_is_not_a_file_are_refused()
    {
        var data = P("data");
        // A good run comes first so that the preferences, save and lock files exist. Their bytes
        // are read now and compared after all the refusals.
        Assert.Equal(0, Run(new[] { "--headless", "--frames", "3", "--scene", "Tiny", "--data-dir", data, "--pref", "Keep=5" }, TimeSpan.FromSeconds(10)).Code);
        string D(string name) => Path.Combine(data, name);
        var owned = new[] { "preferences.json", "Quillmote.Data", "marshfang.lock" }.ToDictionary(n => n, n => File.ReadAllBytes(D(n)));
        Directory.CreateDirectory(P("a-folder"));
        var fifo = P("fifo");
        // mkfifo is a Unix command, so this test needs a system that has it. Waiting for it to end
        // makes sure the pipe exists before the link to it is made.
        Process.Start("mkfifo", fifo)!.WaitForExit();
        File.CreateSymbolicLink(P("to-fifo"), fifo);
        File.CreateSymbolicLink(P("to-save"), D("Quillmote.Data"));
        // A link is judged by what it leads to: "to-save" is refused as the save file itself,
        // "to-fifo" as a link to a pipe. In the last case neither file exists yet, and the clash
        // is between the two options.
        var cases = new (string[] Args, string Expected)[]
        {
            (new[] { "--report", D("preferences.json") }, "is the game's preferences.json"),
            (new[] { "--audio-out", D("Quillmote.Data") }, "is the game's Quillmote.Data"),
            (new[] { "--report", D("marshfang.log") }, "is the game's marshfang.log"),
            (new[] { "--audio-out", D("marshfang.lock") }, "is the game's marshfang.lock"),
            (new[] { "--audio-out", P("to-save") }, "is the game's Quillmote.Data"),
            (new[] { "--report", "/dev/null" }, "is a pipe, a device or a socket"),
            (new[] { "--audio-out", fifo }, "is a pipe, a device or a socket"),
            (new[] { "--report", P("to-fifo") }, "is a link to a pipe, a device or a socket"),
            (new[] { "--audio-out", P("a-folder") }, "is a folder"),
            (new[] { "--report", P("same.out"), "--audio-out", P("same.out") }, "--audio-out: '" + P("same.out") + "' is also the file of --report"),
        };
        foreach (var (extra, expected) in cases)
        {
            var args = new List<string> { "--headless", "--frames", "30", "--scene", "Tiny", "--data-dir", data };
            args.AddRange(extra);
            var (code, err, _) = Run(args.ToArray(), TimeSpan.FromSeconds(5));
            Assert.True(code == 2, $"{string.Join(' ', extra)}: exit {code}: {err}");
            Assert.Single(ChildRun.Lines(err));
            Assert.Contains(expected, err);
        }
        foreach (var (name, bytes) in owned) Assert.Equal(bytes, File.ReadAllBytes(D(name)));
        // Writing a temporary file and moving it over the target would turn the pipe or the links
        // into ordinary files, so their kinds are checked too.
        Assert.Equal(FileKind.Special, FileKinds.Of(fifo));
        Assert.True(FileKinds.IsLink(P("to-fifo")) && FileKinds.IsLink(P("to-save")));
        Assert.Empty(Directory.GetFileSystemEntries(P("a-folder")));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        Assert.False(File.Exists(P("same.out")));
    }

    /// <summary>
    /// A level that adds a scenery scene and holds a mission table, with one fault at a time. Each fault used to
    /// pass the load unseen (a black screen, a crocodile with no mission); each must now end the run before the
    /// first frame with one line naming the file and the JSON path.
    /// </summary>
    public static TheoryData<string, string, string> LevelFaults => new()
    {
        // what, the fault, what the one line says
        { "scenery cut short", "scenery:{\"objects\": [{\"name\": \"Hill\"", "Scenery.json: $: malformed JSON" },
        { "scenery missing", "build:[\"Level\"]|noscenery", "Level.json: $.objects[0].components[0].fields.MainSceneName: scene 'Scenery' does not exist" },
        { "scenery of the build missing", "noscenery", "build.json: $.scenes[1]: scene 'Scenery' does not exist" },
        { "scenery includes itself", "scenery:{\"include\": [\"Scenery\"], \"objects\": []}", "Scenery.json: $.include[0]: scene 'Scenery' includes itself" },
        { "no missions", "table:", "fields.Activity: the level has no missions" },
        { "an empty mission entry", "table:null, {\"LevelIndex\": 0, \"m_Activity\": {\"ref\": \"Missions/M0\"}}", "fields.Activity[0]: expected a mission entry" },
        { "an entry without its index", "table:{\"m_Activity\": {\"ref\": \"Missions/M0\"}}", "fields.Activity[0]: ActivityData needs its field 'LevelIndex'" },
        { "two missions of one index", "table:{\"LevelIndex\": 0, \"m_Activity\": {\"ref\": \"Missions/M0\"}}, {\"LevelIndex\": 0, \"m_Activity\": {\"ref\": \"Missions/M1\"}}", "fields.Activity[1].LevelIndex: level index 0 is also the index of Activity[0]" },
        { "a negative index", "table:{\"LevelIndex\": -1, \"m_Activity\": {\"ref\": \"Missions/M0\"}}", "fields.Activity[0].LevelIndex: -1 is out of range" },
        { "a key given twice hiding a bad value", "table:{\"LevelIndex\": 1e999, \"LevelIndex\": 0, \"m_Activity\": {\"ref\": \"Missions/M0\"}}", "fields.Activity[0]: key \"LevelIndex\" is given twice" },
        // The missions are files of content/missions, listed in its list.json.
        { "no list of missions", "nolist", "Level.json: $.objects[2].childrenFrom.folder: no list of files: missions/list.json does not exist" },
        { "a listed mission without its file", "list:{\"files\": [\"M0\", \"M2\"]}", "missions/list.json: $.files[1]: missions/M2.json does not exist" },
        { "a mission listed twice", "list:{\"files\": [\"M0\", \"M0\"]}", "missions/list.json: $.files[1]: 'M0' is listed twice" },
        { "a list naming a path", "list:{\"files\": [\"../scenes/Level\"]}", "missions/list.json: $.files[0]: expected a file name" },
        { "a mission file cut short", "m1:{\"object\": {\"name\": ", "missions/M1.json: $: malformed JSON" },
        { "a mission file without its objects", "m1:{\"name\": \"The Ford\"}", "missions/M1.json: $.object: expected the object node \"object\"" },
    };

    /// <summary>
    /// Writes a sound level, apart from what the fault names. The fault is a list parted by bars:
    /// "kind:text" replaces one piece of JSON, while the bare words nolist and noscenery leave a
    /// file out. An empty fault matches nothing and gives the sound level.
    /// </summary>
    private string Level(string fault)
    {
        var root = P("level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // Returns the text after "kind:", or the fallback when the fault doesn't name that kind.
        // "table:" returns an empty text, not the fallback, which makes the mission table [] for
        // the "no missions" row. Replacement text can't contain a bar, as the fault is split
        // there.
        string Part(string kind, string fallback)
        {
            foreach (var part in fault.Split('|'))
                if (part.StartsWith(kind + ":", StringComparison.Ordinal)) return part[(kind.Length + 1)..];
            return fallback;
        }
        // With build:["Level"] and noscenery together, the build list no longer names the scenery,
        // so the error must come from the loader's MainSceneName. With noscenery alone it comes
        // from build.json.
        File.WriteAllText(Path.Combine(root, "build.json"), "{\"scenes\": " + Part("build", "[\"Level\", \"Scenery\"]") + "}");
        var table = Part("table", """{"LevelIndex": 0, "m_Activity": {"ref": "Missions/M0"}}, {"LevelIndex": 1, "m_Activity": {"ref": "Missions/M1"}}""");
        // Three dollar signs make three braces mark an inserted value, because the JSON itself has
        // two closing braces in a row. Loader, Manager and Missions are objects 0, 1 and 2 in the
        // expected paths, so their order matters.
        File.WriteAllText(Path.Combine(root, "scenes", "Level.json"), $$$"""
            {"objects": [
              {"name": "Loader", "components": [{"type": "EnvironmentSceneLoadManager", "fields": {"MainSceneName": "Scenery"}}]},
              {"name": "Manager", "components": [{"type": "ActivityManager", "fields": {"Activity": [{{{table}}}]}}]},
              {"name": "Missions", "childrenFrom": {"folder": "missions", "part": "object"}}
            ]}
            """);
        Directory.CreateDirectory(Path.Combine(root, "missions"));
        if (!fault.Split('|').Contains("nolist"))
            File.WriteAllText(Path.Combine(root, "missions", "list.json"), Part("list", """{"files": ["M0", "M1"]}"""));
        // M0 is written the same for every fault; only M1 can be replaced. Both start inactive, so
        // an active mission later on is the work of the run.
        File.WriteAllText(Path.Combine(root, "missions", "M0.json"), """{"object": {"name": "M0", "active": false, "components": [{"type": "Activity"}]}}""");
        File.WriteAllText(Path.Combine(root, "missions", "M1.json"), Part("m1", """{"object": {"name": "M1", "active": false, "components": [{"type": "Activity"}]}}"""));
        if (!fault.Split('|').Contains("noscenery"))
            File.WriteAllText(Path.Combine(root, "scenes", "Scenery.json"), Part("scenery", """{"objects": [{"name": "Hill"}]}"""));
        return root;
    }

    [Theory]
    [MemberData(nameof(LevelFaults))]
    public void A_broken_scenery_or_mission_table_ends_the_run_before_the_first_frame(string what, string fault, string expected)
    {
        var (code, err, _) = Run(new[] { "--headless", "--frames", "60", "--content", Level(fault), "--data-dir", P("data"), "--report", P("r.json") },
            TimeSpan.FromSeconds(10));
        Assert.True(code == 2, $"{what}: exit {code}: {err}");
        var lines = ChildRun.Lines(err);
        Assert.True(lines.Length == 1, $"{what}: {err}");
        Assert.Contains(expected, lines[0]);
        // The report path was passed to the run, so a missing file means that it stopped before
        // reporting.
        Assert.False(File.Exists(P("r.json")), what);
    }

    [Fact]
    public void The_same_level_without_a_fault_adds_its_scenery_and_starts_its_first_mission()
    {
        var (code, err, _) = Run(new[] { "--headless", "--frames", "60", "--content", Level(""), "--data-dir", P("data"), "--report", P("r.json"),
            "--probe", "Missions/M0" }, TimeSpan.FromSeconds(10));
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(P("r.json")));
        // The build order begins with Level, so Scenery in this list shows that it was loaded as
        // well.
        Assert.Contains("Scenery", doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        // M0 has level index 0 and is inactive in its file, so true here means that the first
        // mission was started.
        Assert.True(doc.RootElement.GetProperty("probes").GetProperty("Missions/M0").GetProperty("final").GetProperty("active").GetBoolean());
    }

    /// <summary>
    /// --headless is left out on purpose, as the check belongs to the path that leads to a window.
    /// </summary>
    [Fact]
    public void A_screenshot_in_a_format_that_cannot_be_written_is_refused_before_the_window_opens()
    {
        // Refused whatever the display: the check comes before the window host starts.
        var (code, err, _) = Run(new[] { "--frames", "5", "--scene", "Tiny", "--data-dir", P("data"), "--screenshot", P("shot.jpg") }, TimeSpan.FromSeconds(5));
        Assert.Equal(2, code);
        Assert.Single(ChildRun.Lines(err));
        Assert.Contains("--screenshot: cannot write", err);
    }

    [Fact]
    public void Content_from_another_folder_is_played_without_a_rebuild()
    {
        // No --scene is passed, so the folder's build.json has to choose the scene.
        var content = ContentWith("""{"degreesPerSecond": 180}""");
        var (code, err, _) = Run(new[] { "--headless", "--frames", "60", "--content", content, "--data-dir", P("data"), "--report", P("r.json"),
            "--probe", "Post:Spinner.degreesPerSecond" }, TimeSpan.FromSeconds(10));
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(P("r.json")));
        // The folder's own build order starts its own scene, with the folder's value.
        Assert.Equal(180, doc.RootElement.GetProperty("probes").GetProperty("Post:Spinner.degreesPerSecond").GetProperty("final").GetDouble());
    }

    [Fact]
    public void The_previous_runs_log_is_kept_even_when_the_next_run_is_a_mistake()
    {
        var data = P("data");
        var (code, err, _) = Run(new[] { "--headless", "--frames", "2", "--scene", "Tiny", "--data-dir", data }, TimeSpan.FromSeconds(10));
        Assert.True(code == 0, err);
        // Read before the second run, which uses the same data folder and moves this log aside.
        var firstLog = File.ReadAllText(Path.Combine(data, "marshfang.log"));
        Assert.NotEmpty(firstLog);

        (code, _, _) = Run(new[] { "--headless", "--frames", "2", "--scene", "Tinny", "--data-dir", data }, TimeSpan.FromSeconds(10));
        Assert.Equal(2, code);
        // The misspelt scene ends the second run with exit 2, yet the first run's log must already
        // be under its new name, unchanged.
        Assert.Equal(firstLog, File.ReadAllText(Path.Combine(data, "marshfang.previous.log")));
    }

    [Fact]
    public void A_bad_strings_file_or_a_language_without_one_stops_the_run_with_one_line_naming_it()
    {
        // The content is sound but for its English strings, where a number stands in place of a
        // text.
        var content = ContentWith();
        Directory.CreateDirectory(Path.Combine(content, "strings"));
        File.WriteAllText(Path.Combine(content, "strings", "en.json"), """{"caption.growl": 3}""");
        // "xx" could be a language name but has no strings file, so the file is named. "../en" is
        // refused as a name, at the option itself, before it can become part of a path.
        foreach (var (args, expected) in new[]
        {
            (new[] { "--content", content }, "strings/en.json: $.caption.growl: expected a text"),
            (new[] { "--pref", "Language=xx", "--scene", "Tiny" }, "strings/xx.json: $: no strings file for language 'xx'"),
            (new[] { "--pref", "Language=../en", "--scene", "Tiny" }, "--pref Language: '../en' is not a language name"),
        })
        {
            var (code, err, _) = Run(new[] { "--headless", "--frames", "2", "--data-dir", P("data") }.Concat(args).ToArray(), TimeSpan.FromSeconds(10));
            Assert.True(code == 2, $"{string.Join(' ', args)}: exit {code}: {err}");
            var lines = ChildRun.Lines(err);
            Assert.True(lines.Length == 1, err);
            Assert.Contains(expected, lines[0]);
        }
    }
}
