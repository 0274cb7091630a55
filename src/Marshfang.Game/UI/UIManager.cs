using System.Collections;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The HUD of the gameplay scene. It fades the on-screen controls and the HUD indicators out while another system
/// holds the player's attention (<see cref="Focus"/>), shows the mission-complete, mission-failed, level-failed
/// and pause panels and timed instruction banners, drives the health slider whose filling completes the mission,
/// and leaves the level (restart, next mission, menu) through the loading overlay. On the desktop, "Pause" (Esc, P,
/// the gamepad's Start) pauses and resumes; on a panel, left and right (arrows, A/D, a stick) move the selection
/// between its buttons, which starts on the first, and "Submit" (Enter, the gamepad's A) presses the selected one.
/// </summary>
public sealed class UIManager : Manager<UIManager>, IUpdateOptimizer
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
        int goal = ActivityManager.Instance?.currentActivity?.HuntGoal ?? 0;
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
        TempACtivity = Engine.Prefs.GetInt(ActivityManager.ActivityKey);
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
        if (FindOnScreenButton("Run") is { } runButton) runButton.Lit = gameManager?.Controller is { m_Run: true };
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
        if (!covered && !_leaving && !SettingsPanel.IsOpen(Engine)) HandleKeys();
    }

    private VirtualButton? FindOnScreenButton(string name)
    {
        var controls = Engine.OnScreenControls;
        if (controls == null) return null;
        var buttons = controls.Buttons;
        for (int i = 0; i < buttons.Count; i++) if (buttons[i].Name == name) return buttons[i];
        return null;
    }

    private void HandleKeys()
    {
        var input = Engine.Input;
        FollowPanel();
        // Esc during a skippable cutscene is the skip, not a pause (P still pauses).
        bool skipping = input.GetButtonDown(TimelineManager.SkipKey) && TimelineManager.Instance is { SkipShowing: true };
        if (input.GetButtonDown("Pause") && !skipping)
        {
            if (IsShown(pausePanel)) resume();
            else if (!IsShown(MissionCompletePanel) && !IsShown(MissionFailedPanel) && !IsShown(levelfailpanel)) pause();
            return;
        }
        float h = input.GetAxis("Horizontal");
        bool ready = PanelReady;
        HoldPanelButtons(!ready);
        FollowPointer();
        if (ready && _panel != null && MathF.Abs(h) > 0.5f && MathF.Abs(_lastHorizontal) <= 0.5f) MoveSelection(h > 0 ? 1 : -1);
        _lastHorizontal = h;
        if (ready && input.GetButtonDown("Submit")) PressSelected();
    }

    /// <summary>Seconds of unscaled time a panel is shown before it takes input: a press meant for the game is not taken as a choice on a panel it has not seen.</summary>
    public const float PanelInputDelay = 0.5f;

    private double _panelShownAt;
    private readonly List<Button> _heldButtons = new();

    /// <summary>True once the panel on top (if any) has been shown for <see cref="PanelInputDelay"/> seconds of unscaled time.</summary>
    public bool PanelReady => _panel == null || Time.UnscaledTimeSinceStart - _panelShownAt >= PanelInputDelay;

    /// <summary>While a panel is new its buttons take no pointer press either; those it held are let go after.</summary>
    private void HoldPanelButtons(bool hold)
    {
        if (hold)
        {
            foreach (var b in _panelButtons)
                if (b != null && !b.IsDestroyed && b.interactable)
                {
                    b.interactable = false;
                    _heldButtons.Add(b);
                }
            return;
        }
        if (_heldButtons.Count == 0) return;
        foreach (var b in _heldButtons) if (b != null && !b.IsDestroyed) b.interactable = true;
        _heldButtons.Clear();
    }

    /// <summary>
    /// One highlight at a time: the button under the pointer becomes the chosen one, so the pointer's light and the
    /// keys' gold never sit on two buttons.
    /// </summary>
    private void FollowPointer()
    {
        for (int i = 0; i < _panelButtons.Count; i++)
        {
            var b = _panelButtons[i];
            if (i == _selected || b.IsDestroyed || b.State != SelectionState.Highlighted && b.State != SelectionState.Pressed) continue;
            SetSelected(false);
            _selected = i;
            SetSelected(true);
            return;
        }
    }

    /// <summary>True while a panel (reward, failure, time's up, pause) covers the middle of the screen.</summary>
    public bool PanelShown => TopPanel() != null;

    /// <summary>The panel on top: pause over the others, as drawn.</summary>
    private GameObject? TopPanel()
    {
        if (IsShown(pausePanel)) return pausePanel;
        if (IsShown(levelfailpanel)) return levelfailpanel;
        if (IsShown(MissionFailedPanel)) return MissionFailedPanel;
        if (IsShown(MissionCompletePanel)) return MissionCompletePanel;
        return null;
    }

    /// <summary>When another panel comes up, its buttons are gathered and the first one is selected.</summary>
    private void FollowPanel()
    {
        var top = TopPanel();
        if (ReferenceEquals(top, _panel)) return;
        SetSelected(false);
        HoldPanelButtons(false);
        _panel = top;
        _panelShownAt = Time.UnscaledTimeSinceStart;
        _panelButtons.Clear();
        top?.GetComponentsInChildren(_panelButtons);
        _selected = 0;
        SetSelected(true);
    }

    private void SetSelected(bool on)
    {
        if (_selected < 0 || _selected >= _panelButtons.Count || _panelButtons[_selected].IsDestroyed) return;
        var b = _panelButtons[_selected];
        b.selected = on;
        // The chosen button alone wears the gold, so moving the selection moves the colour with it.
        HudCanvas.PaintPanelButton(b, on);
    }

    private void MoveSelection(int step)
    {
        if (_panelButtons.Count == 0) return;
        SetSelected(false);
        _selected = (_selected + step + _panelButtons.Count) % _panelButtons.Count;
        SetSelected(true);
    }

    /// <summary>Presses the selected button of the panel on top (at first its first button); false when there is none to press.</summary>
    public bool PressSelected()
    {
        FollowPanel();
        if (_selected < 0 || _selected >= _panelButtons.Count) return false;
        var b = _panelButtons[_selected];
        if (!b.IsInteractable) return false;
        b.Press();
        return true;
    }

    /// <summary>True while the screen fade's overlay hides the picture.</summary>
    private static bool ScreenCovered()
    {
        var fading = Fading._Instance;
        if (!SceneSingleton.IsLive(fading)) return false;
        var fader = fading!.Fader;
        return fader != null && !fader.IsDestroyed && fader.GameObject.ActiveInHierarchy && fader.alpha > 0.02f;
    }

    private static bool IsShown(GameObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    // ----- focus -----

    /// <summary>Takes control from the player (true) or gives it back (false); the controls fade accordingly.</summary>
    public void Focus(bool focus)
    {
        isFocus = focus;
        var hub = GameManager.Instance;
        if (hub != null && hub.Controller != null) hub.Controller.CanControl = !focus;
        if (ControlsGroup != null) ControlsGroup.interactable = !focus;
        // Faded indicators are not left clickable.
        if (HUDIndicatorGroup != null) HUDIndicatorGroup.interactable = !focus;
    }

    /// <summary>
    /// Moves the controls' and indicators' opacity towards their goal by the frame's game time, a full fade in one
    /// second. While game time stands still (paused, failed) the fade goes on in real time, so the HUD behind a
    /// panel settles instead of staying half faded.
    /// </summary>
    public void HudFader()
    {
        float step = Time.TimeScale > 0 ? Time.DeltaTime : Time.UnscaledDeltaTime;
        float target = isFocus ? 0f : 1f;
        if (ControlsGroup != null) ControlsGroup.alpha = MoveTowards(ControlsGroup.alpha, target, step);
        if (HUDIndicatorGroup != null) HUDIndicatorGroup.alpha = MoveTowards(HUDIndicatorGroup.alpha, target, step);
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    // ----- mission panels -----

    public void MissionComplete(int Coins)
    {
        Show(MissionCompletePanel);
        SettleBanner();
        if (MissionRewardTxt != null) MissionRewardTxt.text = Strings.Format(Engine, "hud.coins", Coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (TotalCoinsTxt != null) TotalCoinsTxt.text = TotalText(DataManager.Instance);
        Focus(true);
        GameManager.Instance?.showAds();
    }

    /// <summary>Shows a finished run's stars on the reward panel: <paramref name="stars"/> gold discs and the goals line.</summary>
    public void ShowStars(int stars, string goals)
    {
        if (RewardStars != null)
            for (int i = 0; i < RewardStars.Length; i++)
                if (RewardStars[i] != null) RewardStars[i].color = i < stars ? HudCanvas.Gold : HudCanvas.StarOff;
        if (StarGoalsTxt != null) StarGoalsTxt.text = goals ?? "";
    }

    /// <summary>"Total $1,200": the saved balance with thousands separated; empty without a progress record.</summary>
    public static string TotalText(DataManager? data) =>
        data == null ? "" : Strings.Format(data.Engine, "hud.total", data.GetCoins().ToString("N0", System.Globalization.CultureInfo.InvariantCulture));

    public void MissionFailed()
    {
        Show(MissionFailedPanel);
        SettleBanner();
        Focus(true);
        GameManager.Instance?.showAds();
    }

    /// <summary>The failure of a mission whose countdown ran out: the level-failed ("TIME'S UP") panel in place of the failed one.</summary>
    public void LevelFailed()
    {
        Show(levelfailpanel);
        SettleBanner();
        Focus(true);
        GameManager.Instance?.showAds();
    }

    // ----- health slider -----

    public void Health() => AddHealth(0.2f);

    public void LeveltwoHealth() => AddHealth(0.25f);

    private void AddHealth(float step)
    {
        if (healthSlider == null) return;
        var missions = ActivityManager.Instance;
        bool running = missions?.currentActivity is { IsOver: false };
        healthSlider.value += step;
        Caught++;
        ShowHuntCount();
        // A full slider completes the mission once: later steps leave it full and change nothing.
        if (healthSlider.value < 1.0f || !running || missions == null) return;
        Show(MissionCompletePanel);
        missions.CurrentActivityComplete();
    }

    // ----- instructions -----

    public void textinstruction(string info)
    {
        if (insttext != null) PromptText.Set(insttext, info);
        showinstruction();
    }

    public void showinstruction()
    {
        if (instbutton != null) instbutton.interactable = false;
        Show(instpanel);
        StartSequence(HideLater(5f));
        btnclick();
    }

    private IEnumerator HideLater(float seconds)
    {
        // The banner's time counts from when the screen fade has uncovered it: under the opening fade nobody reads it.
        while (ScreenCovered()) yield return null;
        yield return new WaitForSeconds(seconds);
        hideinstruction();
    }

    /// <summary>
    /// A panel (pause, mission complete or failed, level failed) takes the banner away; when the panel closes before
    /// the banner's time is up (resume), the banner comes back for the rest of it.
    /// </summary>
    private void SettleBanner()
    {
        if (TopPanel() != null)
        {
            if (!IsShown(instpanel)) return;
            instpanel!.SetActive(false);
            _bannerSuspended = true;
        }
        else if (_bannerSuspended)
        {
            _bannerSuspended = false;
            Show(instpanel);
        }
    }

    public void hideinstruction()
    {
        _bannerSuspended = false;
        if (instpanel != null) instpanel.SetActive(false);
        if (instbutton != null) instbutton.interactable = true;
    }

    // ----- buttons -----

    public void pause()
    {
        Time.TimeScale = 0;
        Show(pausePanel);
        SettleBanner();
        GameManager.Instance?.showAds();
        btnclick();
    }

    public void resume()
    {
        Time.TimeScale = 1;
        if (pausePanel != null) pausePanel.SetActive(false);
        btnclick();
    }

    public void gotomenu()
    {
        // After the last mission's first completion the ending plays on the way to the menu.
        LoadingScene(Ending.IsDue(Engine, LastMissionIndex()) ? Ending.SceneName : MenuScene);
        btnclick();
    }

    public void Restart()
    {
        if (_leaving) return;
        Engine.Prefs.SetInt(ActivityManager.ActivityKey, TempACtivity);
        // The HUD's own level again: the mission in GamePlay, or free roam.
        LoadingScene(GameObject.Scene.Name == FreeRoam.SceneName ? FreeRoam.SceneName : GamePlayScene);
        btnclick();
    }

    /// <summary>
    /// Loads the next mission. Past the last one the ending plays the first time (it goes on to the menu), and a
    /// random earlier mission after that.
    /// </summary>
    public void next()
    {
        if (_leaving) return;
        int last = LastMissionIndex();
        if (Ending.IsDue(Engine, last))
        {
            LoadingScene(Ending.SceneName);
            return;
        }
        if (Engine.Prefs.GetInt(ActivityManager.ActivityKey) > last)
            Engine.Prefs.SetInt(ActivityManager.ActivityKey, GameObject.Scene.Random.Next(0, Math.Max(1, last)));
        LoadingScene(GamePlayScene);
    }

    /// <summary>The highest level index the level's missions use.</summary>
    public static int LastMissionIndex()
    {
        var missions = ActivityManager.Instance;
        if (missions == null || missions.Activity.Length == 0) return DefaultLastMission;
        int last = int.MinValue;
        foreach (var e in missions.Activity) if (e != null) last = Math.Max(last, e.LevelIndex);
        return last == int.MinValue ? DefaultLastMission : last;
    }

    public void skipButton()
    {
        var missions = ActivityManager.Instance;
        if (missions != null) missions.CurrentActivityComplete();
        btnclick();
    }

    /// <summary>Opens the game's store page (the store address and package are settings of the ad glue); says so on screen when it cannot.</summary>
    public void rateUs()
    {
        WebPages.Open(Engine, WebPages.StorePage());
        btnclick();
    }

    /// <summary>Plays the click once (nothing while either the source or the clip is missing).</summary>
    public void btnclick()
    {
        if (AudioSource != null && btnSound != null) AudioSource.PlayOneShot(btnSound);
    }

    public void LoadScene(string str) => LoadingScene(str);

    public float BoolFloat(bool Value, float PositiveValue, float NegativeValue) => Value ? PositiveValue : NegativeValue;

    public bool FloatBool(float value, float PositiveValue, float NegativeValue) => MathF.Abs(value - PositiveValue) < 1e-5f;

    // ----- leaving the level -----

    private void LoadingScene(string scene)
    {
        if (_leaving)
        {
            Debug.Log($"Already leaving; {scene} is not loaded as well");
            return;
        }
        StartSequence(LoadingRoutine(scene));
    }

    private IEnumerator LoadingRoutine(string scene)
    {
        Time.TimeScale = 1;
        Show(Loading);
        _leaving = true;
        var op = operation = Engine.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
        while (!op.IsDone)
        {
            float v = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            if (LoadingSlider != null) LoadingSlider.value = v;
            if (LoadingText != null) LoadingText.text = Percent(v);
            yield return null;
        }
        // Reaching here means the load failed (a replacing load ends this HUD): stay in the level.
        _leaving = false;
        if (Loading != null) Loading.SetActive(false);
        if (op.Error != null) Debug.LogError($"{scene} could not be loaded");
    }

    /// <summary>A 0..1 share as a whole percentage ("42%"), without allocating.</summary>
    public static string Percent(float share) => PercentTexts[(int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f)];

    private static string[] MakePercents()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return a;
    }

    private static void Show(GameObject? o)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(true);
    }
}
