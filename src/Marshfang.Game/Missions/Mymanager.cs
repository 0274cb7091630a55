using System.Collections;
using System.Globalization;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

/// <summary>
/// The scene's registry of the catch objects that level events switch on and off: the prey held in the jaws
/// (rabbit, goat, sheep, cow, zebra, chicken, crocodile, stag, fox), the blood effect at the jaws and the blood
/// overlay on the camera view.
/// </summary>
public sealed class Animals : Component
{
    public GameObject? Rabbit;
    public GameObject? Blood;
    public GameObject? Goat;
    public GameObject? Sheep;
    public GameObject? cow;
    public GameObject? Zebra;
    public static Animals? _Instance;
    public GameObject? Chicken;
    public GameObject? Crocodile;
    public GameObject? Stag;
    public GameObject? BloodCamera;
    public GameObject? Fox;

    public static Animals? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    private static void Set(GameObject? o, bool on)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(on);
    }

    public void showRabbit() => Set(Rabbit, true);
    public void hideRabbit() => Set(Rabbit, false);
    public void bloodbath() => Set(Blood, true);
    public void bloodHide() => Set(Blood, false);
    public void showGoat() => Set(Goat, true);
    public void hideGoat() => Set(Goat, false);
    public void showSheep() => Set(Sheep, true);
    public void hideSheep() => Set(Sheep, false);
    public void showCow() => Set(cow, true);
    public void hidecow() => Set(cow, false);
    public void showZebra() => Set(Zebra, true);
    public void hidZebra() => Set(Zebra, false);
    public void showChicken() => Set(Chicken, true);
    public void hidechicken() => Set(Chicken, false);
    public void showCrocodile() => Set(Crocodile, true);
    public void hideCrocodile() => Set(Crocodile, false);
    public void showCameraBlood() => Set(BloodCamera, true);
    public void hideCameraBlood() => Set(BloodCamera, false);
    public void showStag() => Set(Stag, true);
    public void hideStag() => Set(Stag, false);
    public void showFox() => Set(Fox, true);
    public void hideFox() => Set(Fox, false);

    public void DestroyRigid(Rigidbody rb)
    {
        if (rb != null && !rb.IsDestroyed) GameObject.Destroy(rb);
    }
}

/// <summary>
/// The level's toolbox for level events: the mission countdown on the HUD (the level-failed panel when it runs
/// out), slow motion, fog, hiding the damage bar, and the catch sequences: a prey object in the jaws is shown,
/// and 3 seconds later it and the blood are hidden and the catch counts on the HUD's health slider.
/// </summary>
public sealed class Mymanager : Component
{
    public Text? Timetext;
    [NonSerializedField] public float timer;
    [NonSerializedField] public bool TimeTaskCheck;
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
        timer = index;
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

    public void stoptimer()
    {
        TimeTaskCheck = false;
        FlowLinks.ShowLevelFailPanel();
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

/// <summary>Switches its own object on or off from a level event (a roaming animal taken by a bite, a prop).</summary>
public sealed class ObjectSwitch : Component
{
    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
}

/// <summary>A caught animal held in the jaws: it hangs limp (its death pose) whenever it is shown.</summary>
public sealed class PreyInJaws : Component
{
    public string LimpState = "Death";

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.HasState(0, LimpState)) animator.Play(LimpState, 0, 1f);
    }
}
