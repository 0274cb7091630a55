using System.Numerics;
using Marshfang.Game.Ads;
using Marshfang.Game.Data;
using Marshfang.Game.Kit;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The level selection: button i plays level i. Buttons up to "UnlockLevel" are enabled; the rest are locked
/// and show their lock (a child named "Lock"). Each card shows its mission's number and name; a click on a locked
/// card shakes it and says on screen which mission opens it. A card's "Stars/Star1" to "Star3" show the best stars
/// earned in its mission (gold) and "Best" its best time, from the records in "progress.json".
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
        var progress = MissionProgress.Load(MissionProgress.PathIn(Engine.DataDirectory), w => Debug.LogWarning(w));
        for (int i = 0; i < levelbuttons.Count; i++)
        {
            var b = levelbuttons[i];
            if (b == null) continue;
            ShowRecord(Engine, b, progress.Of(i));
            var lockMark = b.Transform.Find("Lock");
            lockMark?.GameObject.SetActive(!b.interactable);
            var number = b.Transform.Find("Number")?.GameObject.GetComponent<Text>();
            if (number != null) number.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var name = b.Transform.Find("Name")?.GameObject.GetComponent<Text>();
            if (name != null) name.text = MissionNames.NameOf(Engine, i);
            if (!b.interactable) LookLocked(Engine, b, number, name, i);
        }
    }

    /// <summary>Number and name of mission <paramref name="index"/> as its card shows them ("3 Fisher's Landing").</summary>
    public static string Numbered(Engine engine, int index) =>
        Strings.Format(engine, "level.numbered", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), MissionNames.NameOf(engine, index));

    private static readonly Color LockedCard = new(0.1f, 0.11f, 0.1f, 0.9f);
    private static readonly Color LockedText = new(0.55f, 0.56f, 0.52f);

    /// <summary>A locked card goes dark and grey, and names the mission whose finish opens it.</summary>
    private static void LookLocked(Engine engine, Button card, Text? number, Text? name, int index)
    {
        card.disabledColor = LockedCard;
        if (number != null) number.color = LockedText;
        if (name != null) name.color = LockedText;
        if (index <= 0 || card.Transform.Find(OpensName) != null) return;
        var opens = UIKit.Text(card.Transform, OpensName, Strings.Format(engine, "level.opens", Numbered(engine, index - 1)), 16f, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(250, 24), color: new Color(0.86f, 0.74f, 0.42f));
        opens.raycastTarget = false;
    }

    /// <summary>The line on a locked card that names the mission to finish.</summary>
    public const string OpensName = "Opens";

    private static readonly Color StarOn = new(0.98f, 0.8f, 0.3f);
    private static readonly Color StarOff = new(0.22f, 0.27f, 0.22f, 1f);

    private static void ShowRecord(Engine engine, Button card, MissionRecord? record)
    {
        int stars = record?.Stars ?? 0;
        for (int s = 0; s < MissionProgress.MaxStars; s++)
        {
            var star = card.Transform.Find("Stars/Star" + (s + 1))?.GameObject.GetComponent<Image>();
            if (star != null) star.color = s < stars ? StarOn : StarOff;
        }
        var best = card.Transform.Find("Best")?.GameObject.GetComponent<Text>();
        if (best != null) best.text = record is { } r ? Strings.Format(engine, "level.best", MissionProgress.FormatTime(r.BestTime)) : "";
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
            ? Strings.Format(Engine, "level.locked.next", Numbered(Engine, _unlocked), Numbered(Engine, level))
            : Strings.Format(Engine, "level.locked", Numbered(Engine, level), Numbered(Engine, level - 1), Numbered(Engine, _unlocked)));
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

    /// <summary>Opens the Den; its back button returns to the level selection.</summary>
    public void den()
    {
        btnclick();
        Den.Open(Engine, "LevelSelection");
    }

    public void rateUs()
    {
        WebPages.Open(Engine, WebPages.StorePage());
        btnclick();
    }

    public void showAds()
    {
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { Debug.Log("No Ads"); }
    }

    public void btnclick() => ButtonClick.Play(AudioSource, btnSound);
}
