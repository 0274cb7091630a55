using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>
/// The lifecycle every framework manager follows: a scene singleton (static <c>_Instance</c>, lazy
/// <c>Instance</c>), and <see cref="Init"/> run exactly once, from the hub's start when
/// <see cref="InitFromGameManager"/> is set (registered when created) or from its own start otherwise.
/// </summary>
public abstract class Manager<T> : Component where T : Manager<T>
{
    public static T? _Instance;

    public bool InitFromGameManager = true;

    public static T? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = (T)this;
        if (InitFromGameManager)
        {
            var hub = GameManager.Instance;
            if (hub != null) hub.m_InitAllBehavior += Init;
        }
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>Takes the hub and the player references; runs once.</summary>
    public virtual void Init() { }
}
