using Marshfang.Platform;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

/// <summary>
/// Prepares the scene for a cutscene and restores it afterwards: plays a director, switches control, the
/// player's look-at IK, the brain's update timing and the skip button.
/// </summary>
public sealed class TimelineManager : Manager<TimelineManager>
{
    /// <summary>The key that skips a skippable cutscene while the skip button shows.</summary>
    public const string SkipKey = "Cancel";

    public Button? SkipButton;

    /// <summary>The brain's timing outside cutscenes (the level's own choice).</summary>
    public CameraUpdateMethod DefaultUpdateMethod = CameraUpdateMethod.FixedUpdate;

    public PlayableDirector? playableDirector { get; set; }
    public bool IsTimelinePlaying { get; set; }
    [NonSerializedField] public TimelineHandler? Player;
    [NonSerializedField] public LookAtIK? LIK;

    public new static TimelineManager? Instance => SceneSingleton.IsLive(_Instance) ? _Instance : null;

    public override void Init()
    {
        var hub = GameManager.Instance;
        Player = SceneSingleton.IsLive(hub?.Player) ? hub!.Player!.GameObject.GetComponent<TimelineHandler>() : null;
        LIK = Player != null ? Player.GameObject.GetComponentInChildren<LookAtIK>(includeInactive: true) : null;
        SkipButtonHandler(false);
    }

    public void PlayFromTimelines(PlayableDirector director)
    {
        if (director == null) return;
        playableDirector = director;
        director.GameObject.SetActive(true);
        if (SkipButton != null)
        {
            SkipButton.onClick.RemoveAllListeners();
            SkipButton.onClick.AddListener(SkipCutscene);
        }
        director.Play();
    }

    public void isTimeLine(bool status)
    {
        IsTimelinePlaying = status;
        if (playableDirector != null && !playableDirector.IsDestroyed) playableDirector.GameObject.SetActive(status);
        LIK = Player != null ? Player.GameObject.GetComponentInChildren<LookAtIK>(includeInactive: true) : null;
        if (LIK != null) LIK.Enabled = !status;
        Player?.IsTimeLine(status);
        StoryControl.Focus(status);
        CameraManager.Instance?.ChangeCameraUpdateMode(status ? CameraUpdateMethod.SmartUpdate : DefaultUpdateMethod);
    }

    public void SkipButtonHandler(bool skiable)
    {
        if (SkipButton == null || SkipButton.IsDestroyed) return;
        if (skiable)
        {
            // The HUD fades its indicators (and makes them unclickable) while control is away, which is the whole
            // cutscene: the skip button stands apart from that group so it shows and takes clicks.
            var own = SkipButton.GetComponent<CanvasGroup>() ?? SkipButton.GameObject.AddComponent<CanvasGroup>();
            own.ignoreParentGroups = true;
            own.alpha = 1f;
            own.interactable = true;
            own.blocksRaycasts = true;
        }
        SkipButton.GameObject.SetActive(skiable);
    }

    public void SkipCutscene()
    {
        var d = playableDirector;
        if (d == null || d.IsDestroyed) return;
        d.time = d.duration - (double)0.1f;
    }

    /// <summary>A cutscene is playing and its skip button shows: Esc skips it (and does not pause the game).</summary>
    public bool SkipShowing => IsTimelinePlaying && SkipButton != null && !SkipButton.IsDestroyed && SkipButton.GameObject.ActiveInHierarchy;

    protected override void Update()
    {
        if (SkipShowing && Input.GetButtonDown(SkipKey)) SkipCutscene();
    }
}

/// <summary>Starts one cutscene from a level event, binding the player and the camera first.</summary>
public sealed class TimelineController : Component
{
    public bool SetPlayer = true;
    public PlayableDirector? playableDirector;

    public void Play()
    {
        if (playableDirector == null) return;
        if (SetPlayer) PlayerSet();
        TimelineManager.Instance?.PlayFromTimelines(playableDirector);
    }

    /// <summary>Outputs named "Player" get the player creature's animator, "Camera" the scene's camera brain.</summary>
    public void PlayerSet()
    {
        if (playableDirector == null) return;
        foreach (var output in playableDirector.Outputs)
        {
            if (output == null) continue;
            if (output.Name == "Player")
            {
                var hub = GameManager.Instance;
                var cc = SceneSingleton.IsLive(hub?.Player) ? hub!.Player!.GameObject.GetComponent<CharacterController>() : null;
                var animator = cc != null ? cc.m_Animator ?? cc.GetComponent<Animator>() : null;
                playableDirector.SetGenericBinding(output.Name, animator);
            }
            else if (output.Name == "Camera")
            {
                playableDirector.SetGenericBinding(output.Name, CameraManager.Instance?.CameraBrain);
            }
        }
    }
}

/// <summary>Marks a cutscene's presence: its enabling starts the cutscene mode, its disabling ends it.</summary>
public sealed class TimelineEvents : Component
{
    public bool SkipAble;
    public GameObject? Cameras;
    public TimelineHandler[] OtherCharacters = Array.Empty<TimelineHandler>();
    public LevelEvent OnTimelineStart = new();
    public LevelEvent OnTimelineEnd = new();

    protected override void OnEnable()
    {
        Cameras?.SetActive(true);
        foreach (var h in OtherCharacters) h?.IsTimeLine(true);
        var manager = TimelineManager.Instance;
        manager?.SkipButtonHandler(SkipAble);
        manager?.isTimeLine(true);
        OnTimelineStart.Invoke();
    }

    protected override void OnDisable()
    {
        Cameras?.SetActive(false);
        foreach (var h in OtherCharacters) h?.IsTimeLine(false);
        var manager = TimelineManager.Instance;
        manager?.SkipButtonHandler(false);
        manager?.isTimeLine(false);
        OnTimelineEnd.Invoke();
    }
}

/// <summary>Hands a character's animation to the cutscene and back; keeps its root on the model the cutscene moves.</summary>
public sealed class TimelineHandler : Component
{
    public Transform? m_Character;
    [NonSerializedField] public AnimatorController? AnimatorController;
    [NonSerializedField] public Animator? m_Animator;
    [NonSerializedField] public FootPlacementIK? m_Grounder;
    [NonSerializedField] public TimelineManager? m_TimelineManager;
    [NonSerializedField] public bool isInit;

    public void Init()
    {
        m_Animator = GetComponent<Animator>();
        AnimatorController = m_Animator?.Controller;
        m_Grounder = GetComponent<FootPlacementIK>();
        m_TimelineManager = TimelineManager.Instance;
        isInit = true;
    }

    public void IsTimeLine(bool timeline)
    {
        if (!isInit) Init();
        if (m_Animator != null) m_Animator.Controller = timeline ? null : AnimatorController;
        m_Grounder = GameObject.GetComponentInChildren<FootPlacementIK>(includeInactive: true);
        if (m_Grounder != null) m_Grounder.Enabled = !timeline;
        if (m_Character == null) return;
        if (timeline && m_Character.Parent != null)
        {
            m_Character.SetParent(null, worldPositionStays: true);
            return;
        }
        GameObject.SetActive(false);
        m_Character.SetParent(Transform, worldPositionStays: true);
        GameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!isInit || m_Character == null) return;
        bool playing = (m_TimelineManager ?? TimelineManager.Instance)?.IsTimelinePlaying ?? false;
        if (playing)
        {
            Transform.SetPositionAndRotation(m_Character.Position, m_Character.Rotation);
            return;
        }
        // Outside cutscenes a model nested below another bone of this character sits at that parent's origin, upright.
        if (m_Character.Parent != Transform && m_Character.Parent != null)
        {
            m_Character.LocalPosition = System.Numerics.Vector3.Zero;
            var q = m_Character.LocalRotation;
            m_Character.LocalRotation = System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(q.X, 0f, q.Z, q.W));
        }
    }
}

/// <summary>
/// A cutscene track that sends a chasing character to a destination: each clip redirects the bound
/// <see cref="AIController"/> once per playback, in the first frame its weight passes 0.5 while the character's
/// agent is on the navigation mesh.
/// </summary>
public sealed class AISteeringTrack : TimelineTrackPlayer
{
    public const string TypeName = "Steering";

    /// <summary>Per clip: whether it has redirected the character in this playback.</summary>
    public bool[] destinationSet = Array.Empty<bool>();
    private Transform?[] _destinations = Array.Empty<Transform?>();

    public static void Register() => TimelineTrackTypes.Register(TypeName, () => new AISteeringTrack());

    public override void OnGraphStart()
    {
        var clips = Track.Clips;
        destinationSet = new bool[clips.Count];
        _destinations = new Transform?[clips.Count];
        for (int i = 0; i < clips.Count; i++) _destinations[i] = Director.ResolveReference(clips[i].Target)?.Transform;
    }

    public override void Evaluate(double time, bool jumped)
    {
        var ai = BindingAs<AIController>();
        if (ai == null) return;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count && i < destinationSet.Length; i++)
        {
            if (clips[i].WeightAt(time) <= 0.5f || destinationSet[i]) continue;
            var destination = _destinations[i];
            if (destination == null || destination.GameObject.IsDestroyed) continue;
            var agent = ai.agent ?? ai.GameObject.GetComponentInChildren<NavMeshAgent>();
            if (agent == null || !agent.IsOnNavMesh) continue;
            ai.SetTarget(destination);
            destinationSet[i] = true;
        }
    }
}
