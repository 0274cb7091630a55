using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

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
    [NonSerializedField] public IPlayerControls? Controller;

    /// <summary>Takes the hub's ad requests in place of the ad glue (<see cref="DefaultAds"/>) when set.</summary>
    public static IAdPlacement? Ads { get; set; }

    /// <summary>The ad glue (in Ads, above the framework): the game's wiring sets it when the game's code loads.</summary>
    internal static IAdPlacement? DefaultAds;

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
        Controller = SceneSingleton.IsLive(Player) ? Player.GameObject.GetComponent<IPlayerControls>() : null;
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
            else DefaultAds?.ShowInterstitial();
        }
        catch (Exception) { Debug.Log("No Ads"); }
    }
}
