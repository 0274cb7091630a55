using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Hosting;

/// <summary>
/// One run of the game as both hosts drive it: builds the engine, applies preferences and the input script,
/// loads the start scene, steps frames while measuring them, samples probes and writes the report.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly RunOptions _options;
    private readonly List<double> _msPerFrame = new();
    private readonly List<long> _allocPerFrame = new();
    private readonly List<int> _drawCalls = new();
    private readonly List<long> _triangles = new();
    private readonly List<double> _shownFrameMs = new();
    private double? _startupMs;
    private readonly ProbeSet _probes;
    private readonly InputScript? _script;
    private WavFileWriter? _audioOut;
    private readonly DataDirectoryLock _dataLock;

    /// <param name="configure">Adds the game's assemblies and content root to the engine options.</param>
    /// <param name="setup">Registers the game's systems and code scenes once the engine exists.</param>
    public GameRun(RunOptions options, Action<EngineOptions>? configure = null, Action<Engine>? setup = null)
    {
        _options = options;
        if (options.Frames is < 0) throw new UsageException("--frames must be 0 or more");
        if (!(options.FixedDeltaTime > 0 && options.FixedDeltaTime <= 1)) throw new UsageException("--fixed-dt must be a number of seconds above 0 and at most 1");
        if (options.TraceEvery < 1) throw new UsageException("--trace-every must be 1 or more");
        _script = options.ScriptPath != null ? InputScript.Load(options.ScriptPath) : null;
        var dataDirectory = options.DataDirectory ?? RunOptions.DefaultDataDirectory();
        var engineOptions = new EngineOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = options.ContentDirectory,
            Seed = options.Seed,
        };
        configure?.Invoke(engineOptions);
        OutputPaths.Check(options, dataDirectory, engineOptions.KeptDataFiles);
        // Taken before the engine opens the log, so a refused second game touches none of the first one's files.
        try { _dataLock = DataDirectoryLock.Take(dataDirectory); }
        catch (DataDirectoryInUseException ex) { throw new UsageException(ex.Message); }
        try { Engine = new Engine(engineOptions); }
        catch
        {
            _dataLock.Dispose();
            throw;
        }
        // Until the start scene has loaded, log lines reach the console only once the start has worked (see Start).
        Engine.Log.HoldConsole();
        // What a run that was killed half way through a write left behind (this game holds the directory now).
        int stale = AtomicFile.RemoveStale(dataDirectory);
        foreach (var output in OutputPaths.Of(options)) stale += AtomicFile.RemoveStale(Path.GetDirectoryName(output)!, output);
        if (stale > 0) Engine.Log.Info($"Removed {stale} temporary file(s) left by a run that was stopped while writing");
        foreach (var c in options.LogCategories) Engine.Log.EnableCategory(c);
        foreach (var (k, v) in options.Prefs) Engine.Prefs.SetInt(k, v);
        foreach (var (k, v) in options.TextPrefs) Engine.Prefs.SetString(k, v);
        Engine.Prefs.FlushIfDirty();
        setup?.Invoke(Engine);
        _script?.Validate(Engine.Content);
        _probes = new ProbeSet(options.Probes, options.TraceEvery);
    }

    public Engine Engine { get; }
    public int FramesRun { get; private set; }

    /// <summary>
    /// Loads the start scene: the one asked for, else the first of the build. A start that fails on bad input says
    /// so in one line: what the game logged on the way is in the log file, not on the console.
    /// </summary>
    public void Start()
    {
        bool started = false;
        try
        {
            StartScene();
            started = true;
        }
        finally { Engine.Log.ReleaseConsole(echo: started); }
    }

    private void StartScene()
    {
        IReadOnlyList<string> build;
        try
        {
            build = Engine.Content.LoadBuildOrder();
            CheckBuildScenes(build);
        }
        catch (ContentException ex) { throw new UsageException(ex.Message); }
        if (build.Count > 0 && Engine.Scenes.BuildOrder.Count == 0) Engine.Scenes.SetBuildOrder(build);

        var scene = _options.Scene ?? Engine.Scenes.NameOfBuildIndex(0)
            ?? throw new UsageException("no start scene: the build lists no scenes and --scene was not given");
        if (!ContentLibrary.IsSafeName(scene) || !Engine.Scenes.Exists(scene))
            throw new UsageException($"scene '{scene}' does not exist (known: {string.Join(", ", KnownScenes())})");
        if (_options.AudioOutPath != null && _audioOut == null)
        {
            try { _audioOut = new WavFileWriter(_options.AudioOutPath, warn: m => Engine.Log.Warning(m)); }
            catch (IOException ex) { throw new UsageException("--audio-out: " + ex.Message); }
            Engine.Audio.AddSink(_audioOut);
        }
        try { Engine.Scenes.LoadScene(scene); }
        catch (ContentException ex)
        {
            AbandonAudioOut();
            throw new UsageException(ex.Message);
        }
        catch
        {
            AbandonAudioOut();
            throw;
        }
        _script?.Attach(Engine);
    }

    /// <summary>
    /// Every scene of the build exists and its files read (a scene loaded later, or added to another, would
    /// otherwise fail only then: a black screen instead of a message). Reading them all takes milliseconds.
    /// </summary>
    private void CheckBuildScenes(IReadOnlyList<string> build)
    {
        var file = Engine.Content.Relative(Path.Combine(Engine.Content.Root, "build.json"));
        for (int i = 0; i < build.Count; i++)
        {
            var name = build[i];
            if (!Engine.Scenes.Exists(name))
                throw new ContentException(file, $"$.scenes[{i}]", $"scene '{name}' does not exist ({Engine.Content.Relative(Engine.Content.PathOf("scenes", ContentLibrary.IsSafeName(name) ? name : "?"))})");
            if (Engine.Content.SceneExists(name)) Engine.Content.CheckSceneFiles(name);
        }
    }

    private IEnumerable<string> KnownScenes()
    {
        var names = new SortedSet<string>(Engine.Scenes.BuildOrder, StringComparer.Ordinal);
        var dir = Engine.Content.Describe("scenes");
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*.json")) names.Add(Path.GetFileNameWithoutExtension(f));
        return names;
    }

    /// <summary>True once the asked-for frame count is reached, the game asked to quit, a script step failed or the run was told to stop.</summary>
    public bool Finished => (_options.Frames is int n && FramesRun >= n) || Engine.QuitRequested || ScriptFailed || _stopRequestedBy != null;

    private volatile string? _stopRequestedBy;

    /// <summary>
    /// Ends the run after the frame in progress, the normal way (the report is written, the sound file finished):
    /// what a signal to stop does. Safe from any thread.
    /// </summary>
    public void RequestStop(string why) => _stopRequestedBy ??= why;

    /// <summary>True once <see cref="RequestStop"/> was called.</summary>
    public bool StopRequested => _stopRequestedBy != null;

    /// <summary>True when a step of the input script could not be carried out when it fell due (the run then ends).</summary>
    public bool ScriptFailed => _script?.Failed == true;

    /// <summary>The first script failure's text, or null.</summary>
    public string? ScriptFailureText => _script?.FailureText;

    /// <summary>Runs one simulated frame of <paramref name="deltaSeconds"/> and records what it cost.</summary>
    public void Frame(float deltaSeconds)
    {
        Engine.Log.ReleaseConsole(echo: true); // a run stepped without Start shows its lines from the first frame
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Engine.Step(deltaSeconds);
        long t1 = Stopwatch.GetTimestamp();
        long alloc1 = GC.GetAllocatedBytesForCurrentThread();
        FramesRun++;
        // The report's own bookkeeping is outside the measured span.
        _msPerFrame.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        if (FramesRun > 60) _allocPerFrame.Add(alloc1 - alloc0);
        if (_probes.Count > 0)
        {
            bool last = _options.Frames is int n && FramesRun >= n;
            _probes.Sample(Engine, FramesRun, Engine.Time.TimeSinceStart, last || Engine.QuitRequested || ScriptFailed);
        }
    }

    private ScreenshotSummary? _screenshot;

    /// <summary>The screenshot the run was asked for, once saved.</summary>
    public void RecordScreenshot(ScreenshotSummary summary) => _screenshot = summary;

    /// <summary>
    /// What the render systems issued for the frame just shown (see <see cref="Engine.DrawCallsLastFrame"/>) and
    /// how long the whole frame took, from the start of its simulation to the end of its present.
    /// </summary>
    public void RecordShownFrame(int drawCalls, long triangles, double frameMs)
    {
        _drawCalls.Add(drawCalls);
        _triangles.Add(triangles);
        _shownFrameMs.Add(frameMs);
    }

    /// <summary>
    /// The host's word that a frame is wholly done (simulated, and shown in a window); the first one sets
    /// <c>startup_ms</c>, the time from the process's start.
    /// </summary>
    public void FrameDone()
    {
        if (_startupMs != null) return;
        using var self = Process.GetCurrentProcess();
        _startupMs = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
    }

    /// <summary>Milliseconds from the process's start to the end of its first frame, once there was one.</summary>
    public double? StartupMs => _startupMs;

    /// <summary>Median and 99th percentile of whole shown frames (window runs; 0 and 0 when none was shown).</summary>
    public (double Median, double P99) ShownFrameFigures()
    {
        var sorted = _shownFrameMs.OrderBy(x => x).ToList();
        return (Percentile(sorted, 0.5), Percentile(sorted, 0.99));
    }

    /// <summary>
    /// The run's figures, one definition for the report and the log: simulation time per frame (the engine's
    /// step only, every frame), draw calls and triangles per shown frame (every frame, the first included), each
    /// as the median over the run; 0 where nothing was drawn.
    /// </summary>
    public (double MsMedian, double MsP99, double MsMax, int DrawCalls, long Triangles) Figures()
    {
        var sortedMs = _msPerFrame.OrderBy(x => x).ToList();
        return (Percentile(sortedMs, 0.5), Percentile(sortedMs, 0.99), sortedMs.Count > 0 ? sortedMs[^1] : 0,
            Median(_drawCalls), Median(_triangles));
    }

    private static T Median<T>(List<T> values) where T : struct =>
        values.Count > 0 ? values.OrderBy(x => x).ElementAt(values.Count / 2) : default;

    public JsonObject BuildReport()
    {
        var log = new JsonArray();
        foreach (var e in Engine.Log.Entries)
            log.Add(new JsonObject { ["level"] = e.Level.ToString().ToLowerInvariant(), ["text"] = e.Text });
        var prefs = new JsonObject();
        foreach (var kv in Engine.Prefs.All.OrderBy(k => k.Key, StringComparer.Ordinal)) prefs[kv.Key] = kv.Value;
        var scenes = new JsonArray();
        foreach (var sc in Engine.Scenes.LoadedScenes) scenes.Add(sc.Name);
        var figures = Figures();
        var sortedAlloc = _allocPerFrame.OrderBy(x => x).ToList();
        var report = new JsonObject
        {
            ["frames"] = FramesRun,
            ["time"] = Math.Round(Engine.Time.TimeSinceStart, 6),
            ["unscaled_time"] = Math.Round(Engine.Time.UnscaledTimeSinceStart, 6),
            ["time_scale"] = Engine.Time.TimeScale,
            ["scene"] = Engine.Scenes.LoadedScenes.Count > 0 ? Engine.Scenes.ActiveScene.Name : null,
            ["scenes"] = scenes,
            ["ms_per_frame"] = new JsonObject
            {
                ["median"] = Math.Round(figures.MsMedian, 4),
                ["p99"] = Math.Round(figures.MsP99, 4),
                ["max"] = Math.Round(figures.MsMax, 4),
            },
            // Where the spikes are: the ten slowest frames (numbered from 0), slowest first.
            ["slowest_frames"] = new JsonArray(_msPerFrame.Select((ms, i) => (ms, i)).OrderByDescending(x => x.ms).Take(10)
                .Select(x => (JsonNode)new JsonObject { ["frame"] = x.i, ["ms"] = Math.Round(x.ms, 4) }).ToArray()),
            ["alloc_bytes_per_frame"] = new JsonObject
            {
                ["median"] = sortedAlloc.Count > 0 ? sortedAlloc[sortedAlloc.Count / 2] : 0,
                ["max"] = sortedAlloc.Count > 0 ? sortedAlloc[^1] : 0,
            },
            ["startup_ms"] = _startupMs is double st ? Math.Round(st, 1) : null,
            ["draw_calls"] = figures.DrawCalls,
            ["triangles"] = figures.Triangles,
            ["log"] = log,
            ["prefs"] = prefs,
            ["probes"] = _probes.ToJson(),
        };
        if (_shownFrameMs.Count > 0)
        {
            var shown = ShownFrameFigures();
            report["frame_ms"] = new JsonObject { ["median"] = Math.Round(shown.Median, 3), ["p99"] = Math.Round(shown.P99, 3) };
        }
        if (_screenshot != null)
        {
            report["screenshot"] = new JsonObject
            {
                ["file"] = _screenshot.File,
                ["width"] = _screenshot.Width,
                ["height"] = _screenshot.Height,
                ["colors"] = _screenshot.Colors,
                ["luma_spread"] = Math.Round(_screenshot.LumaSpread, 2),
            };
        }
        return report;
    }

    private static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    /// <summary>Writes the report if one was asked for (whole, through a temporary file).</summary>
    public void Finish()
    {
        if (_stopRequestedBy is { } why) Engine.Log.Info($"Stopped by {why} after {FramesRun} frames");
        Engine.Prefs.FlushIfDirty();
        CloseAudioOut();
        if (_drawCalls.Count > 0)
        {
            var f = Figures();
            var shown = ShownFrameFigures();
            Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Run figures over {FramesRun} frames (medians per frame): simulation {f.MsMedian:0.00} ms (p99 {f.MsP99:0.00}), whole frame {shown.Median:0.00} ms (p99 {shown.P99:0.00}), {f.DrawCalls} draw calls, {f.Triangles} triangles, start-up {_startupMs ?? 0:0} ms"));
        }
        if (_options.ReportPath == null) return;
        var json = BuildReport().ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var full = Path.GetFullPath(_options.ReportPath);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(full, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk at the end of the run: one line, and an earlier report at the path stays as it was.
            throw new UsageException($"--report: the report could not be written to '{_options.ReportPath}': {ex.Message}");
        }
    }

    /// <summary>A run that could not start leaves an earlier sound file as it was.</summary>
    private void AbandonAudioOut()
    {
        if (_audioOut == null) return;
        Engine.Audio.RemoveSink(_audioOut);
        _audioOut.Abandon();
        _audioOut = null;
    }

    private void CloseAudioOut()
    {
        if (_audioOut == null) return;
        var audioOut = _audioOut;
        _audioOut = null; // tried once: a failure is not met again on the way out
        Engine.Audio.RemoveSink(audioOut);
        try { audioOut.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The sound file could not be finished: {ex.Message}");
        }
    }

    public void Dispose()
    {
        CloseAudioOut();
        Engine.Dispose();
        _dataLock.Dispose();
    }
}
