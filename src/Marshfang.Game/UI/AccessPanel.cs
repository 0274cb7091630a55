using System.Globalization;
using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The access page of the settings screen: captions, the colour-blind palette (with a sample of the HUD's
/// colours in it), the HUD's and the text's size, hold or toggle for Run and Sneak, camera shake and reduced
/// motion. Every change is stored as a preference and applies at once. Back (Esc, the gamepad's B) returns to
/// the settings.
/// </summary>
public sealed class AccessPanel : Component
{
    public const string PrefabName = "AccessPanel";

    private readonly List<(Slider Slider, Text Value, int Step, Func<Preferences, int> Read)> _sliders = new();
    private readonly List<(Text Label, Func<Preferences, string> Show)> _toggles = new();
    private readonly List<(Image Swatch, Func<AccessSettings.Palette, Color> Pick)> _swatches = new();
    private bool _built, _refreshing;

    public static void RegisterPrefab(Engine engine) => engine.Content.RegisterPrefab(PrefabName, root =>
    {
        UIKit.Canvas(root, 61, navigable: true);
        root.AddComponent<AccessPanel>();
    });

    /// <summary>Shows the access page of the loaded scenes, building one when there is none.</summary>
    public static AccessPanel? Open(Engine engine)
    {
        var found = engine.Scenes.FindPath(PrefabName)?.GetComponent<AccessPanel>();
        if (found == null)
        {
            var o = AdPrefabs.Create(engine, PrefabName);
            found = o?.GetComponent<AccessPanel>();
        }
        if (found == null) return null;
        found.GameObject.SetActive(true);
        return found;
    }

    protected override void Awake() => Build();

    private static AccessPanel? _open;

    /// <summary>True while an access page of this engine is shown.</summary>
    public static bool IsOpen(Engine engine) => _open != null && !_open.IsDestroyed && _open.IsActiveAndEnabled && ReferenceEquals(_open.Engine, engine);

    protected override void OnEnable()
    {
        _open = this;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_open, this)) _open = null;
    }

    /// <summary>Back to the settings screen.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        SettingsPanel.Open(Engine);
    }

    private static string OnOff(int v) => v == 1 ? "On" : "Off";

    private void Build()
    {
        if (_built) return;
        _built = true;
        var shade = UIKit.Child(Transform, "Shade").AddComponent<Image>();
        shade.Stretch();
        shade.color = new Color(0, 0, 0, 0.55f);
        var panel = UIKit.Box<Panel>(UIKit.Child(Transform, "Panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160, 660));
        panel.color = new Color(0.07f, 0.11f, 0.09f, 0.96f);
        panel.cornerRadius = 20f;
        var t = panel.Transform;
        UIKit.Text(t, "Title", "Access", 40f, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(600, 56), color: UIKit.Title);

        float y = 110, step = 56;
        Cycle(t, "Captions", "Sound captions", y, AccessSettings.CaptionsKey, 2, p => AccessSettings.Captions(p) ? 1 : 0, OnOff); y += step;
        Cycle(t, "ColourBlind", "Colour-blind colours", y, AccessSettings.ColourBlindKey, 4, AccessSettings.ColourBlind, v => AccessSettings.ColourBlindNames[v]); y += step;
        SliderRow(t, "HudScale", "HUD size", y, AccessSettings.HudScaleKey, AccessSettings.MinHudScale, AccessSettings.MaxHudScale, 5, AccessSettings.HudScale); y += step;
        SliderRow(t, "TextSize", "Text size", y, AccessSettings.TextSizeKey, AccessSettings.MinTextSize, AccessSettings.MaxTextSize, 5, AccessSettings.TextSize); y += step;
        Cycle(t, "HoldToRun", "Run", y, AccessSettings.HoldToRunKey, 2, p => AccessSettings.HoldToRun(p) ? 1 : 0, v => v == 1 ? "Hold" : "Toggle"); y += step;
        Cycle(t, "HoldToSneak", "Sneak", y, AccessSettings.HoldToSneakKey, 2, p => AccessSettings.HoldToSneak(p) ? 1 : 0, v => v == 1 ? "Hold" : "Toggle"); y += step;
        Cycle(t, "CameraShake", "Camera shake", y, AccessSettings.CameraShakeKey, 2, p => AccessSettings.CameraShake(p) ? 1 : 0, OnOff); y += step;
        Cycle(t, "ReduceMotion", "Reduce motion", y, AccessSettings.ReduceMotionKey, 2, p => AccessSettings.ReduceMotion(p) ? 1 : 0, OnOff);

        // A sample of the HUD in the chosen colours: health full and low, stamina, the watchers' marks, the rim.
        UIKit.Text(t, "SampleTitle", "HUD colours", 26f, new Vector2(0f, 0f), new Vector2(885, 110), new Vector2(420, 40), color: UIKit.Title);
        Swatch(t, "SampleHealthFull", "HP full", 170, p => p.Good);
        Swatch(t, "SampleHealthLow", "HP low", 226, p => p.Bad);
        Swatch(t, "SampleStamina", "ST", 282, p => p.Stamina);
        Swatch(t, "SampleWary", "? wary", 338, p => p.Wary);
        Swatch(t, "SampleAlarm", "! alarm", 394, p => p.Alarm);
        Swatch(t, "SampleEdge", "Low-health rim", 450, p => p.Edge);

        UIKit.Text(t, "Hint", "Bars differ by size and label too: HP is the tall bar, ST the thin one under it.",
            18f, new Vector2(0f, 0f), new Vector2(580, 560), new Vector2(900, 40), TextAnchor.MiddleCenter, UIKit.Dim);
        UIKit.Button(t, "Close", "Back", new Vector2(0f, 0f), new Vector2(1000, 610), new Vector2(220, 52), Close, 24f);
    }

    private void Swatch(Transform t, string name, string label, float y, Func<AccessSettings.Palette, Color> pick)
    {
        UIKit.Text(t, name + "Label", label, 20f, new Vector2(0f, 0f), new Vector2(830, y), new Vector2(220, 40), TextAnchor.MiddleLeft);
        var img = UIKit.Box<Image>(UIKit.Child(t, name), new Vector2(0f, 0f), new Vector2(1040, y), new Vector2(140, 28));
        img.raycastTarget = false;
        _swatches.Add((img, pick));
    }

    /// <summary>A button that steps through a setting's values 0 to count - 1.</summary>
    private void Cycle(Transform t, string name, string label, float y, string key, int count, Func<Preferences, int> read, Func<int, string> show)
    {
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var b = UIKit.Button(t, name, "", new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 48), () =>
        {
            Engine.Prefs.SetInt(key, (read(Engine.Prefs) + 1) % count);
            AccessSettings.Apply(Engine);
            Refresh();
        }, 22f);
        _toggles.Add((b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, p => show(read(p))));
    }

    private void SliderRow(Transform t, string name, string label, float y, string key, int min, int max, int stepBy, Func<Preferences, int> read)
    {
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var s = UIKit.Box<Slider>(UIKit.Child(t, name), new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 26));
        s.minValue = min / stepBy;
        s.maxValue = max / stepBy;
        s.wholeNumbers = true;
        var value = UIKit.Text(t, name + "Value", "", 22f, new Vector2(0f, 0f), new Vector2(600, y), new Vector2(110, 48), TextAnchor.MiddleRight);
        _sliders.Add((s, value, stepBy, read));
        s.onValueChanged.AddListener(() =>
        {
            if (_refreshing) return;
            int v = Math.Clamp((int)MathF.Round(s.value) * stepBy, min, max);
            if (v == read(Engine.Prefs)) return;
            Engine.Prefs.SetInt(key, v);
            AccessSettings.Apply(Engine);
            Refresh();
        });
    }

    /// <summary>Shows the stored values.</summary>
    private void Refresh()
    {
        var p = Engine.Prefs;
        _refreshing = true;
        foreach (var (slider, value, stepBy, read) in _sliders)
        {
            int v = read(p);
            slider.value = (int)MathF.Round(v / (float)stepBy);
            value.text = v.ToString(CultureInfo.InvariantCulture) + "%";
        }
        _refreshing = false;
        foreach (var (label, show) in _toggles) label.text = show(p);
        var pal = AccessSettings.PaletteOf(p);
        foreach (var (swatch, pick) in _swatches) swatch.color = pick(pal);
    }

    protected override void Update()
    {
        if (FrontEndInput.TakeCancel(Engine)) Close();
    }
}
