using System.Collections;
using System.Globalization;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Missions;

/// <summary>
/// The level's toolbox for level events: the mission countdown on the HUD (when it runs out the mission fails, on
/// the level-failed panel), slow motion, fog, hiding the damage bar, and the catch sequences: a prey object in the jaws is shown,
/// and 3 seconds later it and the blood are hidden and the catch counts on the HUD's health slider.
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

    public void StartSlowMotion()
    {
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

    private void Catch(GameObject? o, Count count)
    {
        Show(o);
        StartSequence(CatchSequence(o, count));
    }

    private IEnumerator CatchSequence(GameObject? o, Count count)
    {
        yield return new WaitForSeconds(CatchSeconds);
        Hide(o);
        Hide(A?.Blood);
        if (count == Count.Fifth) Health();
        else if (count == Count.Quarter) LevelTwoHealth();
    }

    public void RabbitShow() => Catch(A?.Rabbit, Count.Fifth);
    public void RabbitHide() => Hide(A?.Rabbit);
    public void BloodShow() => Show(A?.Blood);
    public void BloodHide() => Hide(A?.Blood);
    public void GoatShow() => Show(A?.Goat);
    public void GoatHide() => Hide(A?.Goat);
    public void SheepShow() => Catch(A?.Sheep, Count.Quarter);
    public void SheepHide() => Hide(A?.Sheep);
    public void ShowCow() => Catch(A?.cow, Count.Quarter);
    public void HideCow() => Hide(A?.cow);
    public void ShowZebra() => Show(A?.Zebra);
    public void HideZebra() => Hide(A?.Zebra);
    public void ShowChicken() => Show(A?.Chicken);
    public void HideChicken() => Hide(A?.Chicken);
    public void ShowCrocodile() => Catch(A?.Crocodile, Count.Fifth);
    public void HideCrocodile() => Hide(A?.Crocodile);
    public void ShowCameraBlood() => Show(A?.BloodCamera);
    public void HideCameraBlood() => Hide(A?.BloodCamera);
    public void ShowStag() => Catch(A?.Stag, Count.Fifth);
    public void showroamStag() => Catch(A?.Stag, Count.None);
    public void HideStag() => Hide(A?.Stag);
    public void ShowFox() => Catch(A?.Fox, Count.Fifth);
    public void ShowroamFox() => Catch(A?.Fox, Count.None);
    public void ShowKeepFox() => Show(A?.Fox);
    public void HideFox() => Hide(A?.Fox);
}
