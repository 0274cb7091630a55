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

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    /// <summary>A root object by name, then a path below it ("Markers/Field").</summary>
    public GameObject? FindPath(string path, bool includeInactive = true)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (!includeInactive && !r.ActiveInHierarchy) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
