using System.Globalization;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Game.Kit;
using Marshfang.Game.Settings;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Missions;

/// <summary>
/// The level's toolbox for level events: the mission countdown on the HUD (when it runs out the mission fails, on
/// the level-failed panel), slow motion, fog, hiding the damage bar, and the catch feedback: a prey object in the jaws is shown
/// with the blood, and 3 seconds later they are hidden and the catch counts on the HUD's health slider; catches
/// close together play one after another, each whole.
/// </summary>
public sealed class Mymanager : Component
{
    public Text? Timetext;
    [NonSerializedField] public float timer;
    [NonSerializedField] public bool TimeTaskCheck;
    /// <summary>Raised when the countdown runs out and fails the level.</summary>
    public LevelEvent OnFailed = new();
    public float slowMotionTimescale = 0.25f;
    public float startTimescale = 1f;
    public float startFixedDeltaTime = 0.02f;

    public const float CatchSeconds = 3f;

    private enum Count { None, Fifth, Quarter }

    // ----- countdown -----

    public void starttimer(float index)
    {
        var hud = FlowLinks.HudTimeText();
        if (hud != null) Timetext = hud;
        // Countdowns are longer on Easy and shorter on Hard.
        timer = index * Difficulty.Countdown(Engine.Prefs);
        TimeTaskCheck = true;
        _shownSeconds = -1;
    }

    protected override void Update()
    {
        if (TimeTaskCheck) timeremaining(0f);
        StepCatches(Time.DeltaTime);
    }

    public void timeremaining(float a)
    {
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            Displaytime(timer);
        }
        else stoptimer();
    }

    public void Displaytime(float displayformat)
    {
        if (Timetext == null) return;
        // The text changes once a second: formatting it only then keeps the countdown's frames free of garbage.
        int whole = displayformat > 0f ? (int)MathF.Min(MathF.Floor(displayformat), int.MaxValue - 1) : 0;
        if (whole == _shownSeconds && ReferenceEquals(Timetext, _shownOn) && Timetext.text.Length > 0) return;
        _shownSeconds = whole;
        _shownOn = Timetext;
        Timetext.text = Format(displayformat);
    }

    private int _shownSeconds = -1;
    private Text? _shownOn;

    /// <summary>"mm:ss" of a countdown; the last frame's overshoot below zero shows as 00:00.</summary>
    public static string Format(float seconds)
    {
        if (!(seconds > 0f)) seconds = 0f;
        float minutes = MathF.Floor(seconds / 60f);
        float secs = MathF.Floor(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }

    /// <summary>Ends the countdown without failing (a mission completed in time) and clears its text.</summary>
    public void canceltimer()
    {
        TimeTaskCheck = false;
        _shownSeconds = -1;
        if (Timetext != null) Timetext.text = "";
    }

    /// <summary>
    /// The countdown has run out: the running mission fails as any failure does (its failure event and jingle, the
    /// analytics), shown on the level-failed panel, and <see cref="OnFailed"/> is raised. A mission that is already
    /// over (completed in time, or failed otherwise) does not fail again. Without a mission the panel alone opens.
    /// </summary>
    public void stoptimer()
    {
        TimeTaskCheck = false;
        var missions = ActivityManager.Instance;
        var mission = missions?.currentActivity;
        if (missions != null && mission != null && !mission.IsDestroyed)
        {
            if (mission.IsOver)
            {
                Debug.Log("The countdown ran out after the mission ended.");
                return;
            }
            missions.CurrentActivityTimeUp();
        }
        else FlowLinks.ShowLevelFailPanel();
        OnFailed.Invoke();
    }

    // ----- level-wide switches -----

    public void Health() => FlowLinks.HudHealth(levelTwo: false);
    public void LevelTwoHealth() => FlowLinks.HudHealth(levelTwo: true);

    public void HideDamagebar()
    {
        var bar = Player.Instance?.healbar;
        if (bar != null && !bar.IsDestroyed) bar.SetActive(false);
    }

    public void EnableFog() => Engine.RenderWorld.Settings.Fog = true;
    public void DisableFog() => Engine.RenderWorld.Settings.Fog = false;

    /// <summary>A level event's slow motion; reduced motion (the access setting) keeps time running as it is.</summary>
    public void StartSlowMotion()
    {
        if (Settings.AccessSettings.ReduceMotion(Engine.Prefs)) return;
        Engine.Time.TimeScale = slowMotionTimescale;
        Engine.Time.FixedDeltaTime = startFixedDeltaTime * slowMotionTimescale;
    }

    public void StopSlowMotion()
    {
        Engine.Time.TimeScale = startTimescale;
        Engine.Time.FixedDeltaTime = startFixedDeltaTime;
    }

    // ----- show, hide and catch -----

    private static Animals? A => Animals.Instance;

    private void Show(GameObject? o)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(true);
    }

    private void Hide(GameObject? o)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(false);
    }

    // ----- the catch feedback, one catch after another -----

    private readonly struct Shown
    {
        public readonly GameObject? Prey;
        public readonly Count Count;
        public Shown(GameObject? prey, Count count) { Prey = prey; Count = count; }
    }

    // Catches waiting for their feedback, the one on screen first.
    private readonly List<Shown> _queue = new(8);
    private float _shownFor;

    /// <summary>Catches whose feedback is on screen or waiting for it.</summary>
    public int CatchesShowing => _queue.Count;

    /// <summary>
    /// A catch: the prey in the jaws, the blood at the mouth and on the view for <see cref="CatchSeconds"/>, then it
    /// counts on the HUD's hunt bar. A catch made while another's feedback plays waits behind it and plays whole.
    /// The crocodile eats at once: hunger and health come back by the prey's size.
    /// </summary>
    private void Catch(GameObject? o, Count count, PreySize size)
    {
        Player.Instance?.GetComponent<Vitals>()?.Fed(size);
        PadRumble.Catch(Engine);
        _queue.Add(new Shown(o, count));
        if (_queue.Count == 1)
        {
            _shownFor = 0f;
            BeginShown();
        }
    }

    private void BeginShown()
    {
        Show(_queue[0].Prey);
        Show(A?.Blood);
        Show(A?.BloodCamera);
    }

    private void StepCatches(float dt)
    {
        if (_queue.Count == 0) return;
        _shownFor += dt;
        if (_shownFor < CatchSeconds) return;
        // The next catch starts where this one's time ran out, so a queue keeps 3 s a catch at any frame rate.
        _shownFor -= CatchSeconds;
        var done = _queue[0];
        _queue.RemoveAt(0);
        // The next catch of the same kind keeps the prey in the jaws; any other hides it.
        if (_queue.Count == 0 || !ReferenceEquals(_queue[0].Prey, done.Prey)) Hide(done.Prey);
        if (done.Count == Count.Fifth) Health();
        else if (done.Count == Count.Quarter) LevelTwoHealth();
        if (_queue.Count > 0) BeginShown();
        else
        {
            Hide(A?.Blood);
            Hide(A?.BloodCamera);
        }
    }

    /// <summary>A level event hiding part of the feedback: left to the queue while a catch is on screen.</summary>
    private void HideUnlessShowing(GameObject? o)
    {
        if (_queue.Count > 0 && (ReferenceEquals(o, A?.Blood) || ReferenceEquals(o, A?.BloodCamera) || Queued(o))) return;
        Hide(o);
    }

    private bool Queued(GameObject? o)
    {
        foreach (var c in _queue) if (ReferenceEquals(c.Prey, o)) return true;
        return false;
    }

    public void RabbitShow() => Catch(A?.Rabbit, Count.Fifth, PreySize.Small);
    public void RabbitHide() => HideUnlessShowing(A?.Rabbit);
    public void BloodShow() => Show(A?.Blood);
    public void BloodHide() => HideUnlessShowing(A?.Blood);
    public void GoatShow() => Catch(A?.Goat, Count.None, PreySize.Medium);
    public void GoatHide() => HideUnlessShowing(A?.Goat);
    public void SheepShow() => Catch(A?.Sheep, Count.Quarter, PreySize.Medium);
    public void SheepHide() => HideUnlessShowing(A?.Sheep);
    public void ShowCow() => Catch(A?.cow, Count.Quarter, PreySize.Big);
    public void HideCow() => HideUnlessShowing(A?.cow);
    public void ShowZebra() => Catch(A?.Zebra, Count.None, PreySize.Big);
    public void HideZebra() => HideUnlessShowing(A?.Zebra);
    public void ShowChicken() => Catch(A?.Chicken, Count.None, PreySize.Small);
    public void HideChicken() => HideUnlessShowing(A?.Chicken);
    public void ShowCrocodile() => Catch(A?.Crocodile, Count.Fifth, PreySize.Big);
    public void HideCrocodile() => HideUnlessShowing(A?.Crocodile);
    public void ShowCameraBlood() => Show(A?.BloodCamera);
    public void HideCameraBlood() => HideUnlessShowing(A?.BloodCamera);
    public void ShowStag() => Catch(A?.Stag, Count.Fifth, PreySize.Big);
    public void showroamStag() => Catch(A?.Stag, Count.None, PreySize.Big);
    public void HideStag() => HideUnlessShowing(A?.Stag);
    public void ShowFox() => Catch(A?.Fox, Count.Fifth, PreySize.Medium);
    public void ShowroamFox() => Catch(A?.Fox, Count.None, PreySize.Medium);
    public void ShowKeepFox() => Show(A?.Fox);
    public void HideFox() => HideUnlessShowing(A?.Fox);
}
