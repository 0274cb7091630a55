using System.Collections;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

/// <summary>
/// The first scene: the title over the swamp for 10 seconds of game time, then "Menu". A key, a click or a
/// gamepad button skips the wait (desktop players expect it). The screen is kept from sleeping from then on.
/// </summary>
public sealed class Splash : Component
{
    public const float WaitSeconds = 10f;
    public const string NextScene = "Menu";

    private bool _leaving;

    protected override void Start() => StartSequence(Wait());

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(WaitSeconds);
        Leave();
    }

    protected override void Update()
    {
        // Skipping waits for the first frame, so a key still held from the launch does not skip at once.
        if (_leaving || Engine.Time.FrameCount < 2) return;
        if (FrontEndInput.AnyPress(Engine)) Leave();
    }

    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        Engine.Scenes.LoadSceneAsync(NextScene);
        Engine.Time.SleepTimeout = -1;
    }
}

/// <summary>What the front-end screens read of the player's input.</summary>
public static class FrontEndInput
{
    private static int _cancelTakenFrame = -1;
    private static Engine? _cancelTakenBy;

    /// <summary>
    /// True for the first screen that asks in a frame in which "Cancel" (Esc, B) went down; later askers in the same
    /// frame get false, so one press closes the topmost thing only (the promotion card before the screen below it).
    /// </summary>
    public static bool TakeCancel(Engine engine)
    {
        if (!engine.Input.GetButtonDown(UINavigation.Cancel)) return false;
        int frame = engine.Time.FrameCount;
        if (_cancelTakenFrame == frame && ReferenceEquals(_cancelTakenBy, engine)) return false;
        _cancelTakenFrame = frame;
        _cancelTakenBy = engine;
        return true;
    }

    /// <summary>True in a frame in which a key, the primary pointer or a gamepad button went down.</summary>
    public static bool AnyPress(Engine engine)
    {
        var input = engine.Input;
        if (input.KeyPressed != Keys.None) return true;
        if (input.GetButtonDown(UINavigation.Submit) || input.GetButtonDown(UINavigation.Cancel) || input.GetButtonDown(UINavigation.Pause)) return true;
        if (input.GetButtonDown("Jump") || input.GetButtonDown("Run") || input.GetButtonDown("Fire1")) return true;
        var ui = engine.GetSystem<UISystem>();
        return ui != null && ui.PointerPressedThisFrame;
    }
}

/// <summary>Plays a screen's button click on its source (both optional: every button press clicks anyway, once).</summary>
public static class ButtonClick
{
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null && !source.IsDestroyed) source.PlayOneShot(clip);
    }
}

/// <summary>The main menu's buttons.</summary>
public sealed class Menuscript : Component
{
    /// <summary>The menu's panel (no operation uses it).</summary>
    public GameObject? menupanel;

    /// <summary>Where the click plays, and the click.</summary>
    public AudioSource? AudioSource;
    public AudioClip? btnSound;

    /// <summary>A coins label (nothing writes it).</summary>
    public Text? CoinsText;

    protected override void Start() => Analytics("Menu");

    public void Analytics(string Message)
    {
        try { AdServices.For(Engine).Analytics.LogScreen(Message); }
        catch (Exception) { Debug.Log("No Message"); }
    }

    public void play()
    {
        showAds();
        LoadingScript.Instance?.LoadScene("LevelSelection");
        btnclick();
    }

    public void showAds()
    {
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { Debug.Log("No Ads"); }
    }

    public void Quit()
    {
        Engine.Quit();
        Debug.Log("Application Quit");
    }

    /// <summary>Opens the store page of the developer's games (a setting).</summary>
    public void moreGames()
    {
        WebPages.Open(Engine, AddIds.DeveloperPage);
        btnclick();
    }

    public void privacypolicy()
    {
        btnclick();
        WebPages.Open(Engine, Engine.Prefs.GetInt("AmazonAds") != 0 ? "" : AddIds.PrivacyPolicy);
    }

    public void rateUs()
    {
        AddsCalling.Show_Rating();
        btnclick();
    }

    /// <summary>Opens the settings screen.</summary>
    public void Settings()
    {
        btnclick();
        SettingsPanel.Open(Engine);
    }

    /// <summary>Opens the creature gallery.</summary>
    public void Gallery()
    {
        btnclick();
        LoadingScript.Instance?.LoadScene("Gallery");
    }

    public void btnclick() => ButtonClick.Play(AudioSource, btnSound);
}

/// <summary>
/// The level selection: button i plays level i. Buttons up to "UnlockLevel" are enabled; the rest are locked
/// and show their lock (a child named "Lock"). Each card shows its mission's number and name; a click on a locked
/// card shakes it and says on screen which mission opens it.
/// </summary>
public sealed class LevelSelection : Component
{
    public List<Button> levelbuttons = new();
    public AudioSource? AudioSource;
    public AudioClip? btnSound;

    public const float ShakeSeconds = 0.45f;
    private const float ShakePixels = 12f;

    private int _unlocked;
    private int _shaking = -1;
    private float _shakeTime;
    private System.Numerics.Vector2 _shakeHome;

    /// <summary>The card shaking after a click on it while locked, or -1.</summary>
    public int Shaking => _shaking;

    protected override void Start()
    {
        // A stored value below 0 (a hand-edited file) still leaves the first level open.
        int u = Math.Max(0, Engine.Prefs.GetInt("UnlockLevel"));
        _unlocked = u;
        foreach (var b in levelbuttons) if (b != null) b.interactable = false;
        for (int i = 0; i <= u && i < levelbuttons.Count; i++)
            if (levelbuttons[i] != null) levelbuttons[i].interactable = true;
        for (int i = 0; i < levelbuttons.Count; i++)
        {
            var b = levelbuttons[i];
            if (b == null) continue;
            var lockMark = b.Transform.Find("Lock");
            lockMark?.GameObject.SetActive(!b.interactable);
            var number = b.Transform.Find("Number")?.GameObject.GetComponent<Text>();
            if (number != null) number.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var name = b.Transform.Find("Name")?.GameObject.GetComponent<Text>();
            if (name != null) name.text = MissionNames.NameOf(i);
        }
    }

    protected override void Update()
    {
        // Esc or B goes back, like the back button (unless a card or screen above took the press).
        if (FrontEndInput.TakeCancel(Engine)) back();
        var ui = Engine.GetSystem<UISystem>();
        if (ui != null && ui.PointerPressedThisFrame && UISystem.SelectableOf(ui.HitTest(ui.Pointer)) is Button hit && !hit.interactable)
        {
            int i = levelbuttons.IndexOf(hit);
            if (i >= 0) Locked(i);
        }
        Shake(Engine.Time.UnscaledDeltaTime);
    }

    /// <summary>What a click on a locked card does: the card shakes and the notice names the mission to finish.</summary>
    public void Locked(int level)
    {
        if (level < 0 || level >= levelbuttons.Count || levelbuttons[level] == null) return;
        ScreenNotice.Show(Engine, level == _unlocked + 1
            ? $"Finish {MissionNames.NameOf(_unlocked)} to unlock {MissionNames.NameOf(level)}."
            : $"Locked: finish the missions before {MissionNames.NameOf(level)} to unlock it.");
        StopShake();
        _shaking = level;
        _shakeTime = 0;
        _shakeHome = levelbuttons[level].anchoredPosition;
        btnclick();
    }

    private void Shake(float dt)
    {
        if (_shaking < 0) return;
        var b = levelbuttons[_shaking];
        if (b == null || b.IsDestroyed) { _shaking = -1; return; }
        _shakeTime += dt;
        if (_shakeTime >= ShakeSeconds) { StopShake(); return; }
        float fade = 1f - _shakeTime / ShakeSeconds;
        b.anchoredPosition = _shakeHome + new System.Numerics.Vector2(MathF.Sin(_shakeTime * 55f) * ShakePixels * fade, 0);
    }

    private void StopShake()
    {
        if (_shaking >= 0 && levelbuttons[_shaking] is Button b && !b.IsDestroyed) b.anchoredPosition = _shakeHome;
        _shaking = -1;
    }

    public void select(int levelname)
    {
        showAds();
        Engine.Prefs.SetInt("Activity", levelname);
        LoadingScript.Instance?.LoadScene("GamePlay");
        btnclick();
    }

    public void back()
    {
        LoadingScript.Instance?.LoadScene("Menu");
        btnclick();
    }

    public void rateUs()
    {
        WebPages.Open(Engine, string.IsNullOrEmpty(AddIds.StoreLink) ? "" : AddIds.StoreLink + AddIds.PackageName);
        btnclick();
    }

    public void showAds()
    {
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { Debug.Log("No Ads"); }
    }

    public void btnclick() => ButtonClick.Play(AudioSource, btnSound);
}

/// <summary>
/// The loading overlay of the front end: loads a scene in place of the current ones and shows the progress on
/// its bar (progress x 0.9, so it tops out at 81 % before the new scene replaces this one). A load that fails
/// (the error is logged by the loader) takes the overlay down again. Its per-frame "Loading is working..." line
/// goes to the log category "Loading", off unless asked for with --log-category Loading.
/// </summary>
public sealed class LoadingScript : Component
{
    public const string LogCategory = "Loading";

    public static LoadingScript? _Instance;

    public GameObject? loadScene;
    public Slider? Slide;
    public Text? text;

    private Sequence? _loading;

    public static LoadingScript? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>True while a load runs: a second request is ignored, so a double click loads once.</summary>
    public bool IsLoading => _loading != null && _loading.IsRunning;

    public void LoadScene(string Name)
    {
        if (IsLoading) return;
        _loading = StartSequence(OnLOAd(Name));
    }

    public IEnumerator OnLOAd(string ActivityName)
    {
        var op = Engine.Scenes.LoadSceneAsync(ActivityName);
        loadScene?.SetActive(true);
        bool first = true;
        while (true)
        {
            if (!first) Engine.Log.Category(LogCategory, "Loading is working...");
            first = false;
            if (op.IsDone)
            {
                // A scene that could not load leaves the current screen in use, not hidden under the overlay.
                if (op.Error != null) loadScene?.SetActive(false);
                yield break;
            }
            float p = Math.Clamp(op.Progress * 0.9f, 0f, 1f);
            if (Slide != null) Slide.value = p;
            if (text != null) text.text = (p * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
    }
}

/// <summary>
/// A horizontal page carousel: its children are the pages, laid side by side and scrolled by a scrollbar. When
/// the pointer lets go, the bar glides to the nearest page; the page in view grows to full size and the others
/// show at half size. With fewer than two pages there is nothing to scroll: the one page sits in full view.
/// </summary>
public sealed class PopUP : Component
{
    public GameObject? Scrollbar;
    public float ScrollPos;
    public float[] pos = Array.Empty<float>();

    /// <summary>Distance between page centres in reference pixels.</summary>
    public float spacing = 360f;

    private Scrollbar? _bar;

    protected override void Start() => _bar = Scrollbar?.GetComponent<Scrollbar>();

    /// <summary>Index of the page in view.</summary>
    public int SelectedIndex
    {
        get
        {
            int n = Transform.ChildCount;
            if (n < 2) return 0;
            float d = 1f / (n - 1);
            return Math.Clamp((int)MathF.Round(ScrollPos / d), 0, n - 1);
        }
    }

    /// <summary>Glides to a page.</summary>
    public void GoTo(int index)
    {
        int n = Transform.ChildCount;
        if (n < 2) return;
        index = Math.Clamp(index, 0, n - 1);
        ScrollPos = index / (float)(n - 1);
    }

    public void Next() => GoTo(SelectedIndex + 1);
    public void Previous() => GoTo(SelectedIndex - 1);

    protected override void Update()
    {
        _bar ??= Scrollbar?.GetComponent<Scrollbar>();
        int n = Transform.ChildCount;
        if (pos.Length != n) pos = new float[n];
        if (n == 0) return;
        if (n == 1)
        {
            pos[0] = 0;
            ScrollPos = 0;
            if (_bar != null) _bar.value = 0;
            var only = Transform.GetChild(0);
            only.LocalScale = Vector3Lerp(only.LocalScale, 1f);
            Place(0, 0);
            return;
        }
        float d = 1f / (n - 1);
        for (int i = 0; i < n; i++) pos[i] = i * d;

        var ui = Engine.GetSystem<UISystem>();
        bool held = ui != null && ui.PointerHeld;
        if (held && _bar != null) ScrollPos = _bar.value;
        else if (_bar != null)
            for (int i = 0; i < n; i++)
                if (ScrollPos < pos[i] + d / 2 && ScrollPos > pos[i] - d / 2)
                    _bar.value = _bar.value + (pos[i] - _bar.value) * 0.1f;

        float view = _bar != null ? _bar.value : ScrollPos;
        for (int i = 0; i < n; i++)
        {
            var page = Transform.GetChild(i);
            bool inView = ScrollPos < pos[i] + d / 2 && ScrollPos > pos[i] - d / 2;
            var s = page.LocalScale;
            page.LocalScale = inView
                ? new System.Numerics.Vector3(s.X + (1f - s.X) * 0.1f, s.Y + (1f - s.Y) * 0.1f, 0f)
                : new System.Numerics.Vector3(0.5f, 0.5f, 0f);
            Place(i, (i - view * (n - 1)) * spacing);
        }
    }

    private static System.Numerics.Vector3 Vector3Lerp(System.Numerics.Vector3 s, float to) =>
        new(s.X + (to - s.X) * 0.1f, s.Y + (to - s.Y) * 0.1f, 0f);

    private void Place(int i, float x)
    {
        var el = Transform.GetChild(i).GameObject.GetComponent<UIElement>();
        if (el != null) el.anchoredPosition = new System.Numerics.Vector2(x, el.anchoredPosition.Y);
    }
}

/// <summary>Banner helper of the ad glue: one per menu, it renews the promotion banner 5 s after it starts.</summary>
#pragma warning disable CS8981 // the glue's component names are lower case
public sealed class load : Component
#pragma warning restore CS8981
{
    public static load? instance;

    protected override void Start()
    {
        StartSequence(Later());
        var parent = Transform.Parent;
        bool parentIsOne = parent != null && parent.GameObject.Name == "1";
        if (!parentIsOne && SceneSingleton.IsLive(instance))
        {
            if (parent != null) GameObject.DestroyImmediate(parent.GameObject);
            return;
        }
        if (parentIsOne && SceneSingleton.IsLive(instance))
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(5f);
        NOW();
    }

    public void NOW()
    {
        var parent = Transform.Parent;
        bool parentIsOne = parent != null && parent.GameObject.Name == "1";
        var prefs = Engine.Prefs;
        if (!parentIsOne && prefs.GetInt("Hbanner") == 1 && prefs.GetInt("banner") != 0)
        {
            var old = GameObject.Find(AddsCalling.PromotionBanner);
            if (old != null) GameObject.DestroyImmediate(old);
            AdPrefabs.CreateBanner(Engine);
            AddsCalling.SetBannerChild(0, true);
        }
        if (!parentIsOne && parent != null) GameObject.Destroy(parent.GameObject);
        else GameObject.Destroy(GameObject);
    }
}

/// <summary>Banner helper of the ad glue: shows the banner's second strip while no banner mode is set and no refresh has been done.</summary>
public sealed class GoAwayAtEscapeKey : Component
{
    protected override void Update()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt("banner") == 0 && prefs.GetInt("refresh") == 0) AddsCalling.SetBannerChild(1, true);
        prefs.SetInt("refresh", 1);
    }
}
