using Marshfang.Platform.Content;

namespace Marshfang.Platform.Scenes;

/// <summary>Scenes by name and build index: loading (replacing or additive, at once or over frames), unloading, finding objects.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    private readonly Dictionary<string, Func<SceneDefinition>> _registered = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<string> _buildOrder = new();
    private Scene? _active;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PersistentScene = new Scene(engine, "DontDestroyOnLoad", -1, 0) { IsLoaded = true };
    }

    /// <summary>Holds objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene new objects go into. Before any scene loads this is an empty untitled scene.</summary>
    public Scene ActiveScene
    {
        get
        {
            if (_active == null)
            {
                _active = new Scene(_engine, "Untitled", -1, _engine.SeedFor("Untitled")) { IsLoaded = true };
                AddLoaded(_active);
            }
            return _active;
        }
    }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>The scene names of the build, in order; index 0 is the one the game starts with.</summary>
    public void SetBuildOrder(IEnumerable<string> names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    /// <summary>Makes a scene loadable by name from code.</summary>
    public void Register(string name, Action<Scene> build) => _registered[name] = () => new CodeSceneDefinition(name, build);

    public void Register(string name, Func<SceneDefinition> definition) => _registered[name] = definition;

    /// <summary>True when a scene of this name can be loaded (registered in code or a content file exists).</summary>
    public bool Exists(string name) => _registered.ContainsKey(name) || _engine.Content.SceneExists(name);

    public string? NameOfBuildIndex(int index) => index >= 0 && index < _buildOrder.Count ? _buildOrder[index] : null;

    public int BuildIndexOf(string name) => _buildOrder.IndexOf(name);

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    // ----- loading -----

    /// <summary>Loads a scene now: every object is created, then every component gets its creation calls.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var def = Resolve(name);
        if (mode == LoadSceneMode.Single) UnloadAllForReplace();
        return Instantiate(def, mode);
    }

    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadScene(NameOfBuildIndex(buildIndex) ?? throw new SceneNotFoundException($"No scene at build index {buildIndex}."), mode);

    /// <summary>Loads a scene over the coming frames; its objects appear at the end of a frame, once progress has reached 0.9 and activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!Exists(name))
        {
            op.Error = $"Scene '{name}' does not exist.";
            _engine.Log.Error(op.Error);
            op.Progress = 1;
            op.IsDone = true;
            return op;
        }
        _pending.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadSceneAsync(NameOfBuildIndex(buildIndex) ?? $"#{buildIndex}", mode);

    /// <summary>Unloads a loaded scene: its objects are destroyed.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) return;
        foreach (var root in scene.RootObjects.ToArray()) _engine.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        _engine.NotifySceneUnloaded(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    public SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneLoadOperation(scene.Name, LoadSceneMode.Additive);
        UnloadScene(scene);
        op.Progress = 1;
        op.IsDone = true;
        return op;
    }

    private SceneDefinition Resolve(string name)
    {
        if (_registered.TryGetValue(name, out var make)) return make();
        if (_engine.Content.SceneExists(name)) return _engine.Content.LoadSceneDefinition(name);
        throw new SceneNotFoundException($"Scene '{name}' does not exist (looked in code and in {_engine.Content.Describe("scenes")}).");
    }

    private void UnloadAllForReplace()
    {
        foreach (var s in _loaded.ToArray()) UnloadScene(s);
        _active = null;
    }

    private Scene NewScene(SceneDefinition def, LoadSceneMode mode) =>
        new(_engine, def.Name, BuildIndexOf(def.Name), _engine.SeedFor(def.Name)) { Building = true, LoadMode = mode };

    private Scene Instantiate(SceneDefinition def, LoadSceneMode mode)
    {
        var scene = NewScene(def, mode);
        var previousActive = _active;
        // While it is built the scene is the active one and can be searched (code scenes may look objects up).
        _active = scene;
        AddLoaded(scene);
        try
        {
            def.Build(scene);
        }
        catch
        {
            _loaded.Remove(scene);
            Discard(scene);
            _active = previousActive;
            throw;
        }
        _loaded.Remove(scene);
        _active = previousActive;
        Activate(scene);
        return scene;
    }

    /// <summary>Adds a built scene to the loaded ones and delivers the creation calls.</summary>
    private void Activate(Scene scene)
    {
        scene.Building = false;
        scene.IsLoaded = true;
        AddLoaded(scene);
        // Replacing loads make the new scene active; additive ones leave the active scene as it was.
        if (_active == null || !_active.IsLoaded || scene.LoadMode == LoadSceneMode.Single) _active = scene;
        foreach (var root in scene.RootObjects.ToArray()) root.AwakeHierarchy();
        _engine.NotifySceneLoaded(scene);
    }

    private void Discard(Scene scene)
    {
        scene.Building = false;
        foreach (var root in scene.RootObjects.ToArray()) _engine.DestroyNow(root);
    }

    /// <summary>
    /// Steps the pending asynchronous loads; called at the end of each frame. The first frame reads the scene's
    /// definition, then each frame builds one piece of it (progress climbs to 0.9), and the frame after the last
    /// piece (once activation is allowed) replaces or joins the loaded scenes and delivers the creation calls.
    /// Until then the new objects are invisible to the running game.
    /// </summary>
    internal void StepLoads()
    {
        if (_pending.Count == 0) return;
        // One load advances at a time, in the order they were asked for.
        var op = _pending[0];
        switch (op.Stage)
        {
            case 0:
                try
                {
                    op.Definition = Resolve(op.SceneName);
                    op.Building = NewScene(op.Definition, op.Mode);
                    op.Steps = op.Definition.BuildSteps(op.Building).GetEnumerator();
                    op.Progress = 0.1f;
                    op.Stage = 1;
                }
                catch (Exception ex) when (ex is SceneNotFoundException or ContentException)
                {
                    Fail(op, ex.Message);
                }
                break;
            case 1:
                var previousActive = _active;
                // Only while its piece is built is the new scene active and searchable; the game never sees it half made.
                _active = op.Building;
                AddLoaded(op.Building!);
                try
                {
                    if (op.Steps!.MoveNext()) op.Progress = MathF.Max(op.Progress, MathF.Min(0.9f, 0.1f + 0.8f * Math.Clamp(op.Steps.Current, 0f, 1f)));
                    else
                    {
                        op.Steps.Dispose();
                        op.Progress = 0.9f;
                        op.Stage = 2;
                    }
                }
                catch (Exception ex) when (ex is ContentException)
                {
                    _loaded.Remove(op.Building!);
                    _active = previousActive;
                    Discard(op.Building!);
                    Fail(op, ex.Message);
                    break;
                }
                _loaded.Remove(op.Building!);
                _active = previousActive;
                break;
            case 2:
                if (!op.AllowSceneActivation) break;
                if (op.Mode == LoadSceneMode.Single) UnloadAllForReplace();
                op.Scene = op.Building!;
                Activate(op.Scene);
                op.Progress = 1f;
                op.IsDone = true;
                _pending.RemoveAt(0);
                op.RaiseCompleted();
                break;
        }
    }

    private void Fail(SceneLoadOperation op, string message)
    {
        op.Error = message;
        op.Progress = 1;
        op.IsDone = true;
        _pending.Remove(op);
        _engine.Log.Error($"Scene '{op.SceneName}' failed to load: {message}");
        op.RaiseCompleted();
    }

    public bool IsLoading => _pending.Count > 0;

    // ----- finding -----

    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _loaded) yield return s;
        yield return PersistentScene;
    }

    /// <summary>The first active object with this name, searched depth first; a path "A/B/C" starts at a root named A.</summary>
    public GameObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            foreach (var s in SearchOrder())
            {
                var o = s.FindPath(nameOrPath, includeInactive: false);
                if (o != null) return o;
            }
            return null;
        }
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects)
            {
                var found = FindByName(r, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>An object by path, active or not: a root object name, then child names.</summary>
    public GameObject? FindPath(string path)
    {
        foreach (var s in SearchOrder())
        {
            var o = s.FindPath(path, includeInactive: true);
            if (o != null) return o;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects)
            {
                var f = FindTag(r, tag);
                if (f != null) return f;
            }
        return null;
    }

    private static GameObject? FindTag(GameObject o, string tag)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindTag(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects) CollectTag(r, tag, list);
        return list.ToArray();
    }

    private static void CollectTag(GameObject o, string tag, List<GameObject> list)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.Transform.Children) CollectTag(c.GameObject, tag, list);
    }

    // Lookups walk the trees with index loops: they run every frame in places (a manager looked for in a scene
    // that has none), and an enumerator per object visited made a walk of the Swamp allocate tens of kilobytes.
    public T? FindComponent<T>() where T : class
    {
        // A search that found nothing stays true until something could have made a component findable: asked
        // every frame for a manager the scene does not have, it walked every object of a big herd each time.
        if (_foundNone.TryGetValue(typeof(T), out int seen) && seen == _findableVersion) return null;
        for (int i = 0; i <= _loaded.Count; i++)
        {
            var roots = (i < _loaded.Count ? _loaded[i] : PersistentScene).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var f = FindComp<T>(roots[r]);
                if (f != null) return f;
            }
        }
        _foundNone[typeof(T)] = _findableVersion;
        return null;
    }

    private readonly Dictionary<Type, int> _foundNone = new();
    private int _findableVersion;

    /// <summary>
    /// Something may have become findable: a component added or enabled, an object made, activated or moved
    /// into another scene, a scene joining the loaded ones. Searches that found nothing search again.
    /// </summary>
    internal void FindableChanged() => _findableVersion++;

    private void AddLoaded(Scene scene)
    {
        _loaded.Add(scene);
        FindableChanged();
    }

    private static T? FindComp<T>(GameObject o) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Enabled && !components[i].IsDestroyed) return t;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindComp<T>(children[i].GameObject);
            if (f != null) return f;
        }
        return null;
    }

    public T[] FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects) CollectComp(r, list);
        return list.ToArray();
    }

    private static void CollectComp<T>(GameObject o, List<T> list) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        foreach (var c in o.Components)
            if (c is T t && c.Enabled && !c.IsDestroyed) list.Add(t);
        foreach (var ch in o.Transform.Children) CollectComp(ch.GameObject, list);
    }
}
