using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Scenes;

/// <summary>
/// One running game world: its clock, scenes, log, preferences, content, input, timed sequences and the
/// subsystems stepped each frame. Hosts call <see cref="Step"/> once per frame.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _threadCurrent;
    private static Engine? _current;

    private readonly List<IEngineSystem> _systems = new();
    private readonly UpdateList _updates = new(UpdateKind.Update);
    private readonly UpdateList _fixedUpdates = new(UpdateKind.FixedUpdate);
    private readonly UpdateList _lateUpdates = new(UpdateKind.LateUpdate);
    private readonly List<Component> _startQueue = new();
    private readonly List<(object Target, double At)> _destroyQueue = new();
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Seed = Options.Seed;
        DataDirectory = Options.DataDirectory;
        if (DataDirectory != null) Directory.CreateDirectory(DataDirectory);
        Log = new DebugLog(DataDirectory == null ? null : System.IO.Path.Combine(DataDirectory, "marshfang.log"), Options.LogToConsole);
        Time = new EngineTime();
        Sequences = new SequenceRunner(this);
        Prefs = new Preferences(DataDirectory == null ? null : System.IO.Path.Combine(DataDirectory, Preferences.FileName), Log);
        Content = new ContentLibrary(this, Options.ContentRoot ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content"));
        Scenes = new SceneManager(this);
        Input = new InputState();
        MakeCurrent();
    }

    /// <summary>The engine whose frame is running (or that was made current last).</summary>
    public static Engine? Current => _threadCurrent ?? _current;

    public static Engine RequireCurrent() => Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Makes this engine the one that static shortcuts (Time, Debug, GameObject.Find, ...) reach.</summary>
    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    public EngineOptions Options { get; }
    public int Seed { get; }
    public string? DataDirectory { get; }
    public EngineTime Time { get; }
    public DebugLog Log { get; }
    public Preferences Prefs { get; }
    public ContentLibrary Content { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public SequenceRunner Sequences { get; }

    /// <summary>The window's on-screen controls (a virtual stick and buttons), when the host shows them; null headless.</summary>
    public OnScreenControls? OnScreenControls { get; set; }

    /// <summary>Set by a host when asked to quit (menu, level event); hosts end their loop at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Draw calls of the frame being shown: every render system adds what it issued (3D passes, shadows, sky,
    /// particles, ribbons, UI, on-screen controls). The window host zeroes it before drawing; 0 when nothing draws.
    /// </summary>
    public int DrawCallsLastFrame { get; set; }

    /// <summary>Triangles of the frame being shown (meshes, vegetation, particles, ribbons; UI quads are not counted).</summary>
    public long TrianglesLastFrame { get; set; }

    /// <summary>A seed for a named scene: the same engine seed and name always give the same sequence.</summary>
    public int SeedFor(string sceneName)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in sceneName) h = (h ^ c) * 16777619;
            return h ^ (Seed * 31 + 7);
        }
    }

    // ----- systems -----

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, created with <paramref name="create"/> on first use.</summary>
    public T GetOrAddSystem<T>(Func<Engine, T> create) where T : class, IEngineSystem
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = create(this);
        AddSystem(s);
        return s;
    }

    /// <summary>Adds a system at its place in the frame; a place another system already holds is refused.</summary>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        foreach (var s in _systems)
        {
            if (s.Order == system.Order)
                throw new InvalidOperationException(
                    $"{system.GetType().Name} and {s.GetType().Name} both take frame order {system.Order}; give each its own value in FrameOrder");
        }
        int at = 0;
        while (at < _systems.Count && _systems[at].Order < system.Order) at++;
        _systems.Insert(at, system);
    }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    internal void NotifySceneLoaded(Scene s) { foreach (var sys in _systems.ToArray()) sys.SceneLoaded(s); }
    internal void NotifySceneUnloaded(Scene s) { foreach (var sys in _systems.ToArray()) sys.SceneUnloaded(s); }

    // ----- the frame -----

    /// <summary>
    /// Runs one frame: time, physics steps (physics-step callbacks, then the systems' step), starts, per-frame
    /// updates, timed sequences, animation, after-all-updates callbacks, camera, then deferred destroys and
    /// finished scene loads. Rendering is the host's, after this returns.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        FlushStarts();

        Time.Accumulator += Time.FrameDeltaTime;
        var step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.Accumulator >= step - 1e-7)
        {
            if (++steps > EngineTime.MaxPhysicsStepsPerFrame)
            {
                Time.Accumulator = 0;
                break;
            }
            Time.Accumulator -= step;
            if (Time.Accumulator < 0) Time.Accumulator = 0;
            Time.InFixedStep = true;
            _fixedUpdates.Run();
            for (int i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(step);
            Time.FixedTimeSinceStart += step;
            Time.InFixedStep = false;
            FlushStarts();
            step = Time.FixedDeltaTime; // a callback may have changed it (slow motion)
        }

        FlushStarts();
        float dt = Time.FrameDeltaTime;
        _updates.Run();
        Sequences.Step();
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate(dt);
        _lateUpdates.Run();
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate(dt);

        RunDeferredDestroys();
        Scenes.StepLoads();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
        Prefs.FlushIfDirty();
        _updates.Compact();
        _fixedUpdates.Compact();
        _lateUpdates.Compact();
    }

    internal void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    private void FlushStarts()
    {
        // Starts may enable or create further components; those start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            RegisterUpdates(c);
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                Log.Error($"{c}: Start failed: {ex.GetType().Name}: {ex.Message}", c.IsAttached ? c.GameObject : null);
            }
        }
        _startQueue.Clear();
    }

    private void RegisterUpdates(Component c)
    {
        int flags = UpdateList.FlagsOf(c.GetType());
        c.UpdateFlags = flags;
        if ((flags & 1) != 0) _updates.Add(c);
        if ((flags & 2) != 0) _fixedUpdates.Add(c);
        if ((flags & 4) != 0) _lateUpdates.Add(c);
    }

    /// <summary>Components that run per-frame, per-physics-step and after-all-updates callbacks.</summary>
    public (int Update, int FixedUpdate, int LateUpdate) UpdateCounts => (_updates.Count, _fixedUpdates.Count, _lateUpdates.Count);

    // ----- creating and destroying -----

    /// <summary>Creates a copy of a prefab from the content files, placed at a pose and under a parent.</summary>
    public GameObject Instantiate(string prefabName, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        var prefab = Content.LoadPrefab(prefabName);
        return prefab.Instantiate(scene, parent, position, rotation);
    }

    internal void DestroyLater(object target, float delay)
    {
        _destroyQueue.Add((target, delay > 0 ? Time.TimeSinceStart + delay : double.NegativeInfinity));
    }

    private void RunDeferredDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        var now = Time.TimeSinceStart;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (target, at) = _destroyQueue[i];
            if (at > now) continue;
            _destroyQueue.RemoveAt(i--);
            if (target is GameObject g) DestroyNow(g);
            else if (target is Component c) DestroyNow(c);
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Disable everything first, then destroy, so no destroy callback sees a half-disabled hierarchy.
        DisableTree(obj);
        DestroyTree(obj);
        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            parent.RemoveChildInternal(obj.Transform);
            obj.Transform.ClearParentInternal();
        }
        else obj.Scene.RemoveRoot(obj);
    }

    private void DisableTree(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (c.EnableDelivered)
            {
                c.EnableDelivered = false;
                SafeCall(c, c.OnDisable, "OnDisable");
            }
        }
        foreach (var child in o.Transform.Children) DisableTree(child.GameObject);
    }

    private void DestroyTree(GameObject o)
    {
        foreach (var c in o.Components) DestroyComponentCore(c);
        o.IsDestroyed = true;
        foreach (var child in o.Transform.Children) DestroyTree(child.GameObject);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableDelivered)
        {
            c.EnableDelivered = false;
            SafeCall(c, c.OnDisable, "OnDisable");
        }
        DestroyComponentCore(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        Sequences.StopAll(c);
        if (c.Awoken) SafeCall(c, c.OnDestroy, "OnDestroy");
        c.IsDestroyed = true;
    }

    private void SafeCall(Component c, Action call, string what)
    {
        try { call(); }
        catch (Exception ex) { Log.Error($"{c}: {what} failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        Prefs.FlushIfDirty();
        Log.Dispose();
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
    }
}
