using System.Collections;

namespace Marshfang.Platform.Scenes;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. Lifecycle, in order:
/// <see cref="Awake"/> when created (or when its object is first activated), <see cref="OnEnable"/>,
/// <see cref="Start"/> before its first frame, then <see cref="FixedUpdate"/> per physics step and
/// <see cref="Update"/>/<see cref="LateUpdate"/> per frame while enabled, <see cref="OnDisable"/>, <see cref="OnDestroy"/>.
/// Public fields are configuration that content files fill in by name.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableDelivered;
    internal int UpdateFlags = -1;

    /// <summary>The object this component belongs to. Valid from the moment the component is added.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal void Attach(GameObject owner) => _gameObject = owner;
    internal bool IsAttached => _gameObject != null;

    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _gameObject == null) return;
            if (value) GameObject.Engine.Scenes.FindableChanged();
            GameObject.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    /// <summary>True when the component exists and has not been destroyed; a null-safe liveness test.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed;

    // ----- lifecycle, overridden by subclasses -----

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ----- timed sequences -----

    /// <summary>
    /// Runs <paramref name="routine"/> as a timed sequence owned by this component: it runs now up to its first
    /// <c>yield</c>, then resumes once per frame after the per-frame updates. Yield <c>null</c> to wait one frame,
    /// a <see cref="WaitForSeconds"/> to wait scaled time, another enumerator or sequence to wait for it.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every timed sequence this component owns.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    // ----- finding -----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
