namespace Marshfang.Platform.Scenes;

/// <summary>A loaded scene: its root objects and its own seeded random source.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(Engine engine, string name, int buildIndex, int seed)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Random = new Random(seed);
        Seed = seed;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public int Seed { get; }

    /// <summary>The scene's random source; seeded from the engine seed and the scene name, so runs repeat.</summary>
    public Random Random { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>How the scene was loaded: on its own (replacing the others) or added to the loaded ones.</summary>
    public LoadSceneMode LoadMode { get; internal set; }

    /// <summary>While true the scene's objects are being created: no lifecycle calls yet.</summary>
    internal bool Building { get; set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;
    public int RootCount => _roots.Count;

    // Kept beside the ordered list so that adding and removing roots, and finding one by name, do not walk every
    // root: a scene of many thousand objects loads in time proportional to its size.
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);
    private Dictionary<string, List<GameObject>>? _rootsByName;

    internal void AddRoot(GameObject o)
    {
        if (!_rootSet.Add(o)) return;
        _roots.Add(o);
        Engine.Scenes.FindableChanged();
        _rootsByName = null;
    }

    internal void RemoveRoot(GameObject o)
    {
        if (!_rootSet.Remove(o)) return;
        // Most often the root just added (an object made, then given its parent): searched from the end.
        int i = _roots.LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
        _rootsByName = null;
    }

    /// <summary>A root object was renamed: the name index is made again when next needed.</summary>
    internal void RootRenamed() => _rootsByName = null;

    /// <summary>A root object by name, then a path below it ("Markers/Field").</summary>
    public GameObject? FindPath(string path, bool includeInactive = true)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        if (_rootsByName == null)
        {
            _rootsByName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
            foreach (var r in _roots)
            {
                if (!_rootsByName.TryGetValue(r.Name, out var same)) _rootsByName[r.Name] = same = new List<GameObject>(1);
                same.Add(r);
            }
        }
        if (!_rootsByName.TryGetValue(rootName, out var named)) return null;
        foreach (var r in named)
        {
            if (r.IsDestroyed) continue;
            if (!includeInactive && !r.ActiveInHierarchy) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
