using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>Initialisation callbacks run once when the level starts.</summary>
public delegate void m_InitAll();

/// <summary>Per-frame callbacks.</summary>
public delegate void TickUpdate();

/// <summary>Per-physics-step callbacks.</summary>
public delegate void FixedTickUpdate();

/// <summary>
/// A manager that runs its per-frame body from the level's tick hub: it registers on enable and
/// unregisters on disable, and the hub calls <see cref="TickUpdate"/> for it.
/// </summary>
public interface IUpdateOptimizer
{
    void AddUpdate();
    void RemoveUpdate();
    void TickUpdate();
}

/// <summary>An ad request handler that stands in for the ad glue (<see cref="AddsCalling"/>) when set.</summary>
public interface IAdPlacement
{
    void ShowInterstitial();
}

/// <summary>
/// The level's tick hub: one per level scene. Holds the init, per-frame and per-physics-step callback lists,
/// the level's handle to the player (<see cref="Player"/>, <see cref="Controller"/>) and level-wide operations.
/// The lists are delegates: adding or removing builds a new list, a run goes over the list as it stood when
/// it began, removal takes out the last equal entry, and a failing callback ends that run.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? _Instance;

    [NonSerializedField] public m_InitAll? m_InitAllBehavior;
    [NonSerializedField] public TickUpdate? m_TickUpdate;
    [NonSerializedField] public FixedTickUpdate? m_FixedTickUpdate;

    /// <summary>The player creature's animator (the level's handle to the player object).</summary>
    public Component? Player;

    /// <summary>The player's input manager, filled at level start from the object that carries <see cref="Player"/>.</summary>
    [NonSerializedField] public ControllerInputManager? Controller;

    /// <summary>Takes the hub's ad requests in place of <see cref="AddsCalling.Show_Ads"/> when set.</summary>
    public static IAdPlacement? Ads { get; set; }

    public static GameManager? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    protected override void Start()
    {
        InitAllBehavior();
        // Our assets are plain objects held by the components that use them: nothing is cached that
        // could be released here.
    }

    public void InitAllBehavior()
    {
        Engine.Time.TargetFrameRate = 60;
        Controller = SceneSingleton.IsLive(Player) ? Player.GameObject.GetComponent<ControllerInputManager>() : null;
        if (m_InitAllBehavior != null) m_InitAllBehavior();
    }

    protected override void Update()
    {
        if (m_TickUpdate != null) m_TickUpdate();
    }

    protected override void FixedUpdate()
    {
        if (m_FixedTickUpdate != null) m_FixedTickUpdate();
    }

    public void SetControlls(bool value)
    {
        if (Controller != null) Controller.CanControl = value;
    }

    public void SetPlayerPosition(Transform t)
    {
        if (Player == null || t == null) return;
        QVMethods.Align(Player.Transform, t);
        // A placement is a fresh start: the body keeps no speed from before it (in a level that is the fall while
        // the scenery was still arriving, fast enough to pass through the ground at a low frame rate).
        var body = Player.GetComponent<Rigidbody>();
        if (body != null && !body.IsDestroyed) { body.Velocity = System.Numerics.Vector3.Zero; body.AngularVelocity = System.Numerics.Vector3.Zero; }
    }

    public void TimeScale([Range(0, EngineTime.MaxTimeScale)] float time) => Engine.Time.TimeScale = time;

    public void GoogleAnalytic(string str)
    {
        try { Debug.Log(str); }
        catch (Exception) { Debug.Log(str); }
    }

    public void showAds()
    {
        try
        {
            if (Ads != null) Ads.ShowInterstitial();
            else AddsCalling.Show_Ads();
        }
        catch (Exception) { Debug.Log("No Ads"); }
    }
}

/// <summary>The scene-singleton lookup every manager shares.</summary>
public static class SceneSingleton
{
    /// <summary>
    /// The stored instance, or, when it is empty or destroyed, the first active one in the loaded scenes
    /// (stored for next time; stays empty when the scenes hold none).
    /// </summary>
    public static T? Resolve<T>(ref T? instance) where T : Component
    {
        if (!IsLive(instance)) instance = Platform.Engine.Current?.Scenes.FindComponent<T>();
        return instance;
    }

    /// <summary>
    /// True for a component that is not destroyed and belongs to the running engine: an instance left over
    /// from an engine that has since been replaced (a new run in the same process) is as good as destroyed.
    /// </summary>
    public static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? c, Engine? engine = null) =>
        c != null && !c.IsDestroyed && ReferenceEquals(c.Engine, engine ?? Platform.Engine.Current);
}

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

/// <summary>Registration helpers for <see cref="IUpdateOptimizer"/> subscribers: nothing happens without a hub.</summary>
public static class TickHub
{
    public static void Add(TickUpdate tick)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.m_TickUpdate += tick;
    }

    public static void Remove(TickUpdate tick)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.m_TickUpdate -= tick;
    }

    public static void AddFixed(FixedTickUpdate tick)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.m_FixedTickUpdate += tick;
    }

    public static void RemoveFixed(FixedTickUpdate tick)
    {
        var hub = GameManager.Instance;
        if (hub != null) hub.m_FixedTickUpdate -= tick;
    }
}
