/*
 * Holds a scene object's identity, its components and its effective active state, and decides when
 * components receive their lifecycle calls. Activity changes enter through SetActive or
 * OnParentChanged and flow down the tree in UpdateHierarchyActive, which hands each component to
 * RefreshComponentState. That method compares flags kept on the component with the state it should
 * be in, and issues Awake, OnEnable or OnDisable, or queues the start. While the scene is building
 * these calls are withheld, so AwakeHierarchy has to run once building is over. Static lookups go
 * to the current engine, while destruction goes to the engine that owns the object.
 */
using System.Numerics;

namespace Marshfang.Platform.Scenes;

/// <summary>An object in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed partial class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the object's own flag combined with its parent's cached value, so a parent
    /// must be updated before its children.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;
    private string _name;

    /// <summary>Creates an empty object at the root of the engine's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Scene? scene)
    {
        // Written to the field directly, because the Name setter needs Transform and Scene, which
        // are not set yet.
        _name = name;
        Transform = new Transform(this);
        Scene = scene ?? Engine.RequireCurrent().Scenes.ActiveScene;
        Scene.AddRoot(this);
        // Set without any lifecycle work: the new object has no parent to switch it off and no
        // components to notify.
        _activeInHierarchy = true;
    }

    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public Engine Engine => Scene.Engine;

    public string Name
    {
        get => _name;
        set
        {
            _name = value ?? "";
            // Whoever lists this object by name hears of the change: the parent transform for a
            // child, the scene for a root.
            if (Transform.Parent is { } parent) parent.ChildRenamed();
            else Scene.RootRenamed();
        }
    }
    public string Tag { get; set; } = Untagged;
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Layer index, 0 to 31; see <see cref="Layers"/> for the names.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negatives into huge numbers, so one comparison checks both ends: -1
            // becomes 4294967295 and is refused.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    public bool IsDestroyed { get; internal set; }
    public static bool IsAlive(GameObject? o) => o != null && !o.IsDestroyed;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    // ----- activation -----

    public void SetActive(bool value)
    {
        // Under an inactive parent a change is only recorded in the flag; the effective state
        // stays false until the parent becomes active.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        UpdateHierarchyActive();
    }

    internal void OnParentChanged() => UpdateHierarchyActive();

    private void UpdateHierarchyActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
        // Descendants depend on this object only through the cached value, so if it has not
        // changed the whole subtree can be skipped.
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks and the recursion, since both read it.
        _activeInHierarchy = now;
        if (now) Engine.Scenes.FindableChanged();
        if (!Scene.Building)
        {
            // Indexing with a live Count lets a callback add components during the loop, which
            // would make a foreach throw.
            for (int i = 0; i < _components.Count; i++) RefreshComponentState(_components[i]);
        }
        foreach (var child in Transform.Children) child.GameObject.UpdateHierarchyActive();
    }

    /// <summary>Brings a component's lifecycle calls in line with its enabled flag and the object's activity.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.IsDestroyed || Scene.Building) return;
        if (_activeInHierarchy && !c.Awoken)
        {
            // Set before the call, so a refresh triggered from inside Awake does not run Awake
            // again.
            c.Awoken = true;
            c.Awake();
            // Awake may destroy the component or its object, in which case no OnEnable follows.
            if (c.IsDestroyed || IsDestroyed) return;
        }
        // Worked out after Awake, which may itself have changed the enabled flag or the object's
        // activity.
        bool shouldBeEnabled = _activeInHierarchy && c.Enabled && c.Awoken;
        if (shouldBeEnabled && !c.EnableDelivered)
        {
            // EnableDelivered remembers the last call made, so OnEnable and OnDisable alternate
            // however often a refresh is asked for.
            c.EnableDelivered = true;
            c.OnEnable();
            // A component disabled before it has started is queued again the next time it is
            // enabled.
            if (!c.Started) Engine.QueueStart(c);
        }
        else if (!shouldBeEnabled && c.EnableDelivered)
        {
            c.EnableDelivered = false;
            c.OnDisable();
        }
        // Depends on the object, not on the enabled flag: disabling a component on an active
        // object calls OnDisable but leaves its sequences running.
        if (!_activeInHierarchy) Engine.Sequences.StopAll(c);
    }

    /// <summary>Runs the creation calls for a whole hierarchy built in one go (a loaded scene or a new prefab copy).</summary>
    internal void AwakeHierarchy()
    {
        // Scene.Building must be false by now, or each refresh returns at once. An object's own
        // components come before its children's.
        for (int i = 0; i < _components.Count; i++) RefreshComponentState(_components[i]);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.AwakeHierarchy();
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        // On an active object outside scene building, Awake and OnEnable run in here, so values
        // the caller sets on the returned component come too late for them.
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' has been destroyed.");
        c.Attach(this);
        // Listed before the refresh, so the component's own Awake can already find it through
        // GetComponent.
        _components.Add(c);
        Engine.Scenes.FindableChanged();
        RefreshComponentState(c);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Searches in the order of adding, so the earliest match wins. T may be an interface;
        // destroyed components still in the list are passed over.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable type.
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> to <paramref name="results"/> without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component, else the first found depth first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Everything below an inactive object is inactive too, so the whole branch can be given
        // up.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        // Appends to the shared list without clearing it, parents ahead of their children.
        GetComponents(list);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips this level but keeps climbing, because an inactive object can have active
            // ancestors: with the object off and its parent on, the parent's component is still
            // found.
            if (!includeInactive && !t.GameObject._activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- scene membership -----

    internal void MoveToScene(Scene scene)
    {
        // Each object holds its own scene reference, hence the recursion. Root lists are left
        // alone; SetSceneForRoot maintains them.
        Scene = scene;
        Engine.Scenes.FindableChanged();
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void SetSceneForRoot(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects move between scenes.");
        // Must precede MoveToScene, which overwrites Scene; afterwards the removal would go to the
        // new scene's roots.
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    // ----- engine-wide statics -----

    /// <summary>The first active object with this name in the loaded scenes; a path like "A/B" walks children.</summary>
    public static GameObject? Find(string nameOrPath) => Engine.RequireCurrent().Scenes.FindObject(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Engine.RequireCurrent().Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.RequireCurrent().Scenes.FindAllWithTag(tag);

    /// <summary>The first active, enabled component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.RequireCurrent().Scenes.FindComponent<T>();

    public static T[] FindObjectsOfType<T>() where T : class => Engine.RequireCurrent().Scenes.FindComponents<T>();

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delaySeconds"/> of scaled time).</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Engine.DestroyLater(obj, delaySeconds);
    }

    public static void Destroy(Component? component, float delaySeconds = 0)
    {
        if (component == null || component.IsDestroyed) return;
        component.Engine.DestroyLater(component, delaySeconds);
    }

    public static void DestroyImmediate(GameObject? obj) => obj?.Engine.DestroyNow(obj);
    public static void DestroyImmediate(Component? component) { if (component != null) component.Engine.DestroyNow(component); }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Only roots can change scene, so passing a child moves the entire tree it belongs to.
        var root = obj.Transform.Root.GameObject;
        root.SetSceneForRoot(root.Engine.Scenes.PersistentScene);
    }

    /// <summary>Creates a copy of the named prefab from the content files.</summary>
    public static GameObject Instantiate(string prefabName, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Engine.RequireCurrent().Instantiate(prefabName, position, rotation, parent);

    public override string ToString() => Name;
}
