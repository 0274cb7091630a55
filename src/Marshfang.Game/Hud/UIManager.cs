using Marshfang.Game.Framework;
using Marshfang.Game.Kit;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Hud;

/// <summary>
/// The HUD of the gameplay scene. It fades the on-screen controls and the HUD indicators out while another system
/// holds the player's attention (<see cref="Focus"/>), shows the mission-complete, mission-failed, level-failed
/// and pause panels and timed instruction banners, drives the hunt bar (whose filling completes the mission by the missions' rule, in ActivityManager),
/// and leaves the level (restart, next mission, menu) through the loading overlay. On the desktop, "Pause" (Esc, P,
/// the gamepad's Start) pauses and resumes; on a panel, left and right (arrows, A/D, a stick) move the selection
/// between its buttons, which starts on the first, and "Submit" (Enter, the gamepad's A) presses the selected one.
/// By concern: this file (the fields, start-up and the frame), UIManager.Focus.cs, UIManager.Panels.cs, UIManager.Bars.cs.
/// </summary>
public sealed partial class UIManager : Manager<UIManager>, IUpdateOptimizer
{
    public const string GamePlayScene = "GamePlay";
    public const string MenuScene = "Menu";

    /// <summary>Context action button: hidden by <see cref="Init"/>, shown and wired by level triggers.</summary>
    public Button? ActionButton;

    /// <summary>The on-screen controls (stick and buttons).</summary>
    public CanvasGroup? ControlsGroup;

    /// <summary>HUD indicators that fade with the controls (optional).</summary>
    public CanvasGroup? HUDIndicatorGroup;

    public Text? RewardCoinsTxt;
    public Text? MissionRewardTxt;

    /// <summary>The player's coin balance on the mission-complete panel (optional).</summary>
    public Text? TotalCoinsTxt;

    /// <summary>The reward panel's three stars (optional): gold for each one the run earned.</summary>
    [NonSerializedField] public Image[]? RewardStars;

    /// <summary>The reward panel's line of what the stars asked for and whether the run met it (optional).</summary>
    public Text? StarGoalsTxt;
    public GameObject? MissionCompletePanel;
    public GameObject? MissionFailedPanel;
    public GameObject? Loading;
    public Slider? LoadingSlider;
    public Text? LoadingText;

    /// <summary>The running scene load, set by the loading sequence.</summary>
    [NonSerializedField] public SceneLoadOperation? operation;

    [NonSerializedField] public GameManager? gameManager;

    /// <summary>True from the moment a button starts leaving the level.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>True while another system holds the player's attention.</summary>
    [NonSerializedField] public bool isFocus;

    public int DoubleCoins;
    public GameObject? instpanel;
    public Button? instbutton;
    public Text? insttext;
    public Text? timetext;
    public GameObject? levelfailpanel;
    public GameObject? pausePanel;

    /// <summary>Plays the button click.</summary>
    public AudioSource? AudioSource;

    /// <summary>The button click.</summary>
    public AudioClip? btnSound;

    /// <summary>"Activity" when the HUD was initialised: the mission that restart replays.</summary>
    [NonSerializedField] public int TempACtivity;

    /// <summary>Filled step by step by catch sequences; completes the mission when full.</summary>
    public Slider? healthSlider;

    /// <summary>The hunt bar's count ("2 / 5"): catches made, against the mission's goal when it has one.</summary>
    public Text? huntCount;

    /// <summary>Catches counted on the hunt bar in this mission.</summary>
    [NonSerializedField] public int Caught;

    private int _countShown = -1, _goalShown = -1;

    /// <summary>How much a panel's dimmed backdrop covers what lies beneath it.</summary>
    public const float PanelCover = 0.62f;

    /// <summary>Highest mission index when the level lists no missions (five missions: 0 to 4).</summary>
    public const int DefaultLastMission = 4;

    private static readonly string[] PercentTexts = MakePercents();
    private OnScreenControlsBinding? _controls;
    private bool _leaving;
    private GameObject? _panel;
    private readonly List<Button> _panelButtons = new();
    private int _selected;
    private float _lastHorizontal;
    private bool _bannerSuspended;

    public void AddUpdate() => TickHub.Add(TickUpdate);
    public void RemoveUpdate() => TickHub.Remove(TickUpdate);

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable()
    {
        RemoveUpdate();
        // The next scene starts with the RUN button unlit.
        if (FindOnScreenButton("Run") is { } run) run.Lit = false;
    }

    protected override void Start()
    {
        base.Start();
        if (healthSlider != null) healthSlider.value = 0;
        Caught = 0;
        ShowHuntCount();
    }

    /// <summary>Writes the hunt bar's count when it or the mission's goal changed (no text is made otherwise).</summary>
    public void ShowHuntCount()
    {
        if (huntCount == null) return;
        int goal = HudLinks.Missions()?.HuntGoal ?? 0;
        if (Caught == _countShown && goal == _goalShown) return;
        _countShown = Caught;
        _goalShown = goal;
        huntCount.text = goal > 0 ? $"{Math.Min(Caught, goal)} / {goal}" : Caught.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Init()
    {
        gameManager = GameManager.Instance;
        if (ControlsGroup != null) ControlsGroup.alpha = 0;
        if (ActionButton != null) ActionButton.GameObject.SetActive(false);
        TempACtivity = Engine.Prefs.GetInt(LevelNames.ActivityKey);
    }

    public void TickUpdate()
    {
        ShowHuntCount();
        HudFader();
        SettleBanner();
        var fading = Fading._Instance;
        if (!SceneSingleton.IsLive(fading)) fading = null;
        var fader = fading?.Fader;
        // The screen fade swallows input while it runs, and while its overlay covers the screen waiting to lift.
        bool covered = fading != null && (fading.IsFading || (fader != null && fader.GameObject.ActiveInHierarchy && fader.blocksRaycasts));
        if (_controls == null && ControlsGroup != null) _controls = ControlsGroup.GetComponent<OnScreenControlsBinding>();
        // The RUN button stays lit while running is switched on.
        if (FindOnScreenButton("Run") is { } runButton) runButton.Lit = gameManager?.Controller is { Running: true };
        if (_controls != null)
        {
            // The on-screen controls are drawn over the UI, so they are dimmed as if they lay beneath whatever
            // covers the screen: the fade, the loading overlay, a panel's backdrop. Covered, they take nothing.
            float fade = fader != null && fader.GameObject.ActiveInHierarchy ? fader.alpha : 0;
            float overlay = IsShown(Loading) ? 1f : TopPanel() != null ? PanelCover : 0f;
            _controls.coverAlpha = 1f - (1f - Math.Clamp(fade, 0f, 1f)) * (1f - overlay);
            _controls.blockInput = covered || overlay > 0;
        }
        // So does the loading overlay; the settings screen over the pause panel takes the keys while it is open.
        if (!covered && !_leaving && !ScreenLinks.SettingsOpen(Engine)) HandleKeys();
    }

    private VirtualButton? FindOnScreenButton(string name)
    {
        var controls = Engine.OnScreenControls;
        if (controls == null) return null;
        var buttons = controls.Buttons;
        for (int i = 0; i < buttons.Count; i++) if (buttons[i].Name == name) return buttons[i];
        return null;
    }

    private static void Show(GameObject? o)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(true);
    }
}
