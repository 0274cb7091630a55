using System.Globalization;
using System.Numerics;
using Marshfang.Game.Ads;
using Marshfang.Game.Kit;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// A page of the settings screen opened from it (graphics, access): a shaded panel with a title, rows that step
/// through or slide a preference, and Back (Esc, the gamepad's B) to the settings. Each change is stored, applied
/// through <see cref="Apply"/> and shown again.
/// </summary>
public abstract class SettingsPage<TSelf> : Component where TSelf : SettingsPage<TSelf>, new()
{
    private readonly List<(Slider Slider, Text Value, string Unit, int Step, Func<Preferences, int> Read)> _sliders = new();
    private readonly List<(Text Label, Func<Preferences, string> Show)> _toggles = new();
    private bool _built, _refreshing;
    private static TSelf? _open;

    /// <summary>The page's title.</summary>
    protected abstract string Title { get; }

    /// <summary>Builds the page's rows into the panel <paramref name="t"/>.</summary>
    protected abstract void BuildRows(Transform t);

    /// <summary>Applies the stored settings to the running game.</summary>
    protected abstract void Apply();

    /// <summary>Shows what the page has besides its rows (called after they are shown).</summary>
    protected virtual void RefreshMore(Preferences prefs) { }

    protected static void RegisterPage(Engine engine, string prefab) => engine.Content.RegisterPrefab(prefab, root =>
    {
        UIKit.Canvas(root, 61, navigable: true);
        root.AddComponent<TSelf>();
    });

    /// <summary>Shows the page of the loaded scenes, building one when there is none.</summary>
    protected static TSelf? OpenPage(Engine engine, string prefab)
    {
        var found = engine.Scenes.FindPath(prefab)?.GetComponent<TSelf>() ?? AdPrefabs.Create(engine, prefab)?.GetComponent<TSelf>();
        if (found == null) return null;
        found.GameObject.SetActive(true);
        return found;
    }

    /// <summary>True while this page of <paramref name="engine"/> is shown.</summary>
    public static bool IsOpen(Engine engine) => _open != null && !_open.IsDestroyed && _open.IsActiveAndEnabled && ReferenceEquals(_open.Engine, engine);

    protected override void Awake() => Build();

    protected override void OnEnable()
    {
        _open = (TSelf)this;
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
        UIKit.Text(t, "Title", Title, 40f, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(600, 56), color: UIKit.Title);
        BuildRows(t);
        UIKit.Button(t, "Close", S("settings.back"), new Vector2(0f, 0f), new Vector2(1000, 610), new Vector2(220, 52), Close, 24f);
    }

    /// <summary>A text of the strings file, by key.</summary>
    protected string S(string key) => Strings.Get(Engine, key);

    /// <summary>"On" or "Off" for a setting's 1 or 0.</summary>
    protected string OnOff(int v) => S(v == 1 ? "settings.on" : "settings.off");

    /// <summary>"Hold" or "Toggle" for a setting's 1 or 0.</summary>
    protected string HoldOrToggle(int v) => S(v == 1 ? "access.hold" : "access.toggle");

    /// <summary>A button that steps through a setting's <paramref name="values"/>.</summary>
    protected void Cycle(Transform t, string name, string label, float y, string key, int[] values, Func<Preferences, int> read, Func<int, string> show)
    {
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var b = UIKit.Button(t, name, "", new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 48), () =>
        {
            int at = Array.IndexOf(values, read(Engine.Prefs));
            Engine.Prefs.SetInt(key, values[(at + 1) % values.Length]);
            Apply();
            Refresh();
        }, 22f);
        _toggles.Add((b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, p => show(read(p))));
    }

    /// <summary>A bar that moves a setting from <paramref name="min"/> to <paramref name="max"/> in steps of <paramref name="stepBy"/>.</summary>
    protected void SliderRow(Transform t, string name, string label, float y, string key, int min, int max, int stepBy, string unit, Func<Preferences, int> read)
    {
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var s = UIKit.Box<Slider>(UIKit.Child(t, name), new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 26));
        s.minValue = min / stepBy;
        s.maxValue = max / stepBy;
        s.wholeNumbers = true;
        var value = UIKit.Text(t, name + "Value", "", 22f, new Vector2(0f, 0f), new Vector2(600, y), new Vector2(110, 48), TextAnchor.MiddleRight);
        _sliders.Add((s, value, unit, stepBy, read));
        s.onValueChanged.AddListener(() =>
        {
            if (_refreshing) return;
            int v = Math.Clamp((int)MathF.Round(s.value) * stepBy, min, max);
            if (v == read(Engine.Prefs)) return;
            Engine.Prefs.SetInt(key, v);
            Apply();
            Refresh();
        });
    }

    /// <summary>Shows the stored values.</summary>
    protected void Refresh()
    {
        var p = Engine.Prefs;
        _refreshing = true;
        foreach (var (slider, value, unit, stepBy, read) in _sliders)
        {
            int v = read(p);
            slider.value = (int)MathF.Round(v / (float)stepBy);
            value.text = v.ToString(CultureInfo.InvariantCulture) + unit;
        }
        _refreshing = false;
        foreach (var (label, show) in _toggles) label.text = show(p);
        RefreshMore(p);
    }

    protected override void Update()
    {
        if (FrontEndInput.TakeCancel(Engine)) Close();
    }
}
