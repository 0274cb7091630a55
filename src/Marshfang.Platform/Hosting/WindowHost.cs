using Marshfang.Platform.Audio;
using Marshfang.Platform.Input;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Marshfang.Platform.Hosting;

/// <summary>Runs the game in a native window through raylib: resizable, vsync, F11 fullscreen, F12 screenshot.</summary>
public static class WindowHost
{
    /// <summary>False when the audio device could not start; the game then runs silent.</summary>
    public static bool AudioAvailable { get; private set; }

    /// <summary>Why no window can open here, or null when a display is reachable.</summary>
    public static string? DisplayProblem()
    {
        var problem = CheckDisplay(out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// As <see cref="DisplayProblem"/>; when the display answers, the connection that asked is handed back open, to be
    /// closed once the window's own connection is up (see <see cref="XDisplayProbe"/> for why).
    /// </summary>
    private static string? CheckDisplay(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // raylib's window is an X11 one: a Wayland session serves it through XWayland, which sets DISPLAY.
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (run with --headless, or under xvfb-run)"
                : $"no X display: WAYLAND_DISPLAY={wayland} is set but DISPLAY is not; the window needs X11 (XWayland), or run with --headless";
        // A local display ":N" must have its socket; remote displays are trusted.
        if (display.StartsWith(':'))
        {
            var num = display[1..].Split('.')[0];
            var socket = $"/tmp/.X11-unix/X{num}";
            if (!File.Exists(socket) && !Directory.Exists(socket) && !IsSocket(socket))
                return $"no display: nothing is serving DISPLAY={display} (run with --headless, or under xvfb-run)";
        }
        return XDisplayProbe.Hold(display, out connection);
    }

    private static bool IsSocket(string path)
    {
        try { return (File.GetAttributes(path) & FileAttributes.Device) != 0 || new FileInfo(path).Exists; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return true; }
    }

    public static void Run(GameRun run, RunOptions options)
    {
        var problem = CheckDisplay(out var displayCheck);
        if (problem != null) throw new UsageException(problem);

        int? frames = options.Frames;
        if (options.ScreenshotPath != null && frames == null) options.Frames = 1;

        var engine = run.Engine;
        // Input: on-screen controls (mouse and touch), keyboard and mouse, gamepad. The controls settle which
        // pointer they hold before the frame, so a drag on the stick neither turns the camera nor clicks the UI.
        var controls = new OnScreenControls();
        var pointers = new RaylibPointers(new WindowPointers(controls));
        var keyboard = new KeyboardMouseSource(engine.Prefs, () => pointers.Pointers.MouseTaken,
            () => engine.GetSystem<UI.UISystem>()?.PointerOverUI == true);
        var gamepad = new GamepadSource(engine.Prefs);
        engine.OnScreenControls = controls;
        engine.Input.AddSource(controls);
        engine.Input.AddSource(keyboard);
        engine.Input.AddSource(gamepad);
        var controlsLayer = new UI.OnScreenControlsLayer(engine, controls);
        engine.AddSystem(controlsLayer);
        // The renderer exists only in window runs: the headless host never touches raylib.
        var renderer = engine.GetOrAddSystem(e => new Renderer(e));
        engine.UrlOpener = new SystemUrlOpener(engine.Log);
        engine.Rumble = new RaylibRumble();
        // A live window does not wait for a sound being made: it sounds once it is ready.
        engine.Audio.Mixer.WaitForSounds = false;

        // The start scene loads on a worker thread while the window opens: the two take about as long and neither
        // needs the other (loading makes no window call; this thread touches the engine again only once it is done).
        var loading = Task.Factory.StartNew(() =>
        {
            engine.MakeCurrent();
            run.Start();
        }, TaskCreationOptions.LongRunning);
        bool windowOpen = false;
        DeviceAudioOutput? device = null;
        try
        {
            // No multisampled window: the 3D view has its own edge smoothing, and on a software rasteriser the
            // window's multisampling cost about a seventh of every frame for the HUD's edges alone.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            try
            {
                // The window library's own complaints while opening are not the user's business: one line says it.
                WindowOpening.Open(options.WindowWidth, options.WindowHeight, "Marshfang", line =>
                {
                    engine.Log.Error(line);
                    Console.Error.WriteLine("marshfang: " + line);
                    Console.Error.Flush();
                    // raylib crashes as soon as this returns: nothing of the run is open yet but the log and the lock.
                    Environment.Exit(2);
                });
            }
            finally { displayCheck?.Dispose(); }
            // Whatever else keeps the window from opening: any further raylib call would crash.
            if (!Raylib.IsWindowReady())
                throw new UsageException($"could not open a window on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} (run with --headless, or under xvfb-run)");
            windowOpen = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(640, 360);

            // The shaders and the shadow maps are made while the scene still loads.
            renderer.WindowOpened();
            controlsLayer.WindowOpened();
            try { loading.GetAwaiter().GetResult(); }
            finally { engine.MakeCurrent(); }

            // With no sound device at all, opening audio only fills the console with driver noise.
            if (SoundDevicePresent()) Raylib.InitAudioDevice();
            AudioAvailable = Raylib.IsAudioDeviceReady();
            if (!AudioAvailable) engine.Log.Warning("Audio device could not start; the game runs silent.");
            device = AudioAvailable ? DeviceAudioOutput.Open(engine.Log) : null;
            if (device != null) engine.Audio.AddSink(device);

            foreach (var r in RenderSystems(engine)) r.WindowOpened();
            bool first = true;
            bool fullscreen = false;
            var pacing = (Cap: -1, Vsync: true);
            while (!Raylib.WindowShouldClose() && !run.Finished)
            {
                // The first frame time includes start-up; later ones are capped so a stall does not explode the step.
                float dt = first ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
                long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                first = false;
                // Fullscreen is a preference: F11 flips it, the settings screen sets it, and the window follows.
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                    engine.Prefs.SetInt(DisplaySettings.FullscreenKey, fullscreen ? 0 : 1);
                bool wantFullscreen = engine.Prefs.GetInt(DisplaySettings.FullscreenKey) == 1;
                if (wantFullscreen != fullscreen)
                {
                    ToggleFullscreen();
                    fullscreen = wantFullscreen;
                }

                ApplyFramePacing(engine.RenderWorld.Options, ref pacing);
                controls.Visible = engine.OnScreenControlsBlockers == 0;
                pointers.Read();
                var ui = engine.GetSystem<UI.UISystem>();
                if (ui != null)
                {
                    ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    ui.SetPointer(pointers.Pointers.UIPosition, pointers.Pointers.UIDown, Raylib.GetMouseWheelMove());
                }

                run.Frame(dt);
                device?.Pump();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(24, 30, 28, 255));
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                engine.DrawCallsLastFrame = 0;
                engine.TrianglesLastFrame = 0;
                foreach (var r in RenderSystems(engine)) r.Render(w, h);
                Raylib.EndDrawing();
                run.RecordShownFrame(engine.DrawCallsLastFrame, engine.TrianglesLastFrame,
                    System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                run.FrameDone();

                if (Raylib.IsKeyPressed(KeyboardKey.F12) && engine.DataDirectory != null)
                {
                    var shot = Path.Combine(engine.DataDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
                    SaveScreen(shot);
                    engine.Log.Info($"Screenshot saved to {shot}");
                }
            }
            if (options.ScreenshotPath != null) run.RecordScreenshot(SaveScreen(Path.GetFullPath(options.ScreenshotPath)));
            run.Finish();
        }
        finally
        {
            // A window that failed to open leaves the load to finish before the run is let go.
            if (!loading.IsCompleted)
            {
                try { loading.Wait(); }
                catch (AggregateException) { /* the window's own failure is the one reported */ }
            }
            engine.MakeCurrent();
            if (windowOpen) foreach (var r in RenderSystems(engine)) r.WindowClosing();
            engine.Input.RemoveSource(keyboard);
            engine.Input.RemoveSource(gamepad);
            engine.Input.RemoveSource(controls);
            engine.OnScreenControls = null;
            if (device != null)
            {
                engine.Audio.RemoveSink(device);
                device.Dispose();
            }
            if (AudioAvailable) Raylib.CloseAudioDevice();
            if (windowOpen) Raylib.CloseWindow();
            options.Frames = frames;
        }
    }

    /// <summary>The frame cap and vsync options, passed to the window when they change.</summary>
    private static void ApplyFramePacing(RenderOptions options, ref (int Cap, bool Vsync) applied)
    {
        int cap = options.FrameCap;
        if (cap != applied.Cap)
        {
            Raylib.SetTargetFPS(cap);
            applied.Cap = cap;
        }
        if (options.Vsync != applied.Vsync)
        {
            if (options.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            applied.Vsync = options.Vsync;
        }
    }

    private static bool SoundDevicePresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (Directory.Exists(Path.Combine(runtime, "pulse")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    private static IEnumerable<IRenderSystem> RenderSystems(Engine engine)
    {
        foreach (var s in engine.Systems)
            if (s is IRenderSystem r) yield return r;
    }

    private static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Saves what is on screen now (after the frame was shown) as a PNG, and says what the picture holds.</summary>
    public static ScreenshotSummary SaveScreen(string fullPath)
    {
        var dir = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath)) throw new IOException($"could not write the screenshot {fullPath}");
            return Summarise(image, fullPath);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static unsafe ScreenshotSummary Summarise(Image image, string path)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return new ScreenshotSummary(path, image.Width, image.Height, 0, 0);
        var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
        return ScreenshotSummary.Of(path, image.Width, image.Height, pixels);
    }
}
