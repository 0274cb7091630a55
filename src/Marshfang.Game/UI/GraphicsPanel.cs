using System.Globalization;
using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The graphics page of the settings screen: the Low, Medium and High presets, shadows, vegetation, draw
/// distance, the 3D view's size, the frame cap, vsync, the field of view and edge smoothing. Every change is
/// stored as a preference and applies on the next frame. Back (Esc, the gamepad's B) returns to the settings.
/// </summary>
public sealed class GraphicsPanel : Component
{
    public const string PrefabName = "GraphicsPanel";

    private static readonly string[] ShadowNames = { "Off", "Low", "High" };
    private static readonly string[] VegetationNames = { "Sparse", "Normal", "Dense" };

    private readonly List<(Slider Slider, Text Value, string Key, string Unit, int Min, int Max, int Step, Func<Preferences, int> Read)> _sliders = new();
    private readonly List<(Text Label, Func<Preferences, string> Show)> _toggles = new();
    private Text? _preset;
    private bool _built, _refreshing;

    /// <summary>The line that names the preset the settings match ("Custom" when none).</summary>
    public string PresetText => _preset?.text ?? "";

    public static void RegisterPrefab(Engine engine) => engine.Content.RegisterPrefab(PrefabName, root =>
    {
        UIKit.Canvas(root, 61, navigable: true);
        root.AddComponent<GraphicsPanel>();
    });

    /// <summary>Shows the graphics page of the loaded scenes, building one when there is none.</summary>
    public static GraphicsPanel? Open(Engine engine)
    {
        var found = engine.Scenes.FindPath(PrefabName)?.GetComponent<GraphicsPanel>();
        if (found == null)
        {
            var o = AdPrefabs.Create(engine, PrefabName);
            found = o?.GetComponent<GraphicsPanel>();
        }
        if (found == null) return null;
        found.GameObject.SetActive(true);
        return found;
    }

    protected override void Awake() => Build();

    private static GraphicsPanel? _open;

    /// <summary>True while a graphics page of this engine is shown.</summary>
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
        UIKit.Text(t, "Title", "Graphics", 40f, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(600, 56), color: UIKit.Title);

        UIKit.Text(t, "PresetLabel", "Preset", 22f, new Vector2(0f, 0f), new Vector2(170, 110), new Vector2(280, 48), TextAnchor.MiddleLeft);
        for (int i = 0; i < GraphicsSettings.PresetNames.Length; i++)
        {
            int preset = i;
            UIKit.Button(t, "Preset" + GraphicsSettings.PresetNames[i], GraphicsSettings.PresetNames[i], new Vector2(0f, 0f),
                new Vector2(420 + i * 170, 110), new Vector2(150, 48), () => { GraphicsSettings.ApplyPreset(Engine, preset); Refresh(); }, 22f);
        }
        _preset = UIKit.Text(t, "PresetValue", "", 22f, new Vector2(0f, 0f), new Vector2(930, 110), new Vector2(300, 48), TextAnchor.MiddleLeft, UIKit.Title);

        float y = 176, step = 56;
        Cycle(t, "Shadows", "Shadows", y, GraphicsSettings.ShadowsKey, new[] { 0, 1, 2 }, GraphicsSettings.Shadows, v => ShadowNames[v]); y += step;
        Cycle(t, "Vegetation", "Vegetation", y, GraphicsSettings.VegetationKey, new[] { 0, 1, 2 }, GraphicsSettings.Vegetation, v => VegetationNames[v]); y += step;
        SliderRow(t, "DrawDistance", "Draw distance", y, GraphicsSettings.DrawDistanceKey, RenderOptions.MinDrawDistance, RenderOptions.MaxDrawDistance, 50, " m", GraphicsSettings.DrawDistance); y += step;
        SliderRow(t, "RenderScale", "3D view size", y, GraphicsSettings.RenderScaleKey, RenderOptions.MinRenderScale, RenderOptions.MaxRenderScale, 5, "%", GraphicsSettings.RenderScale); y += step;
        Cycle(t, "AntiAliasing", "Edge smoothing", y, GraphicsSettings.AntiAliasingKey, new[] { 0, 1 }, p => GraphicsSettings.AntiAliasing(p) ? 1 : 0, v => v == 1 ? "On" : "Off"); y += step;
        Cycle(t, "FrameCap", "Frame cap", y, GraphicsSettings.FrameCapKey, GraphicsSettings.FrameCaps, GraphicsSettings.FrameCap,
            v => v == 0 ? "None" : v.ToString(CultureInfo.InvariantCulture) + " fps"); y += step;
        Cycle(t, "Vsync", "Vsync", y, GraphicsSettings.VsyncKey, new[] { 0, 1 }, p => GraphicsSettings.Vsync(p) ? 1 : 0, v => v == 1 ? "On" : "Off"); y += step;
        SliderRow(t, "FieldOfView", "Field of view", y, GraphicsSettings.FieldOfViewKey, RenderOptions.MinFieldOfView, RenderOptions.MaxFieldOfView, 1, "\u00b0", GraphicsSettings.FieldOfView);

        UIKit.Text(t, "Hint", "Low and Medium draw faster on a slow machine; the frame cap, vsync and the field of view stay as you set them.",
            18f, new Vector2(0f, 0f), new Vector2(580, 590), new Vector2(820, 40), TextAnchor.MiddleCenter, UIKit.Dim);
        UIKit.Button(t, "Close", "Back", new Vector2(0f, 0f), new Vector2(1000, 610), new Vector2(220, 52), Close, 24f);
    }

    /// <summary>A button that steps through a setting's values.</summary>
    private void Cycle(Transform t, string name, string label, float y, string key, int[] values, Func<Preferences, int> read, Func<int, string> show)
    {
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var b = UIKit.Button(t, name, "", new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 48), () =>
        {
            int at = Array.IndexOf(values, read(Engine.Prefs));
            Engine.Prefs.SetInt(key, values[(at + 1) % values.Length]);
            GraphicsSettings.Apply(Engine);
            Refresh();
        }, 22f);
        _toggles.Add((b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, p => show(read(p))));
    }

    private void SliderRow(Transform t, string name, string label, float y, string key, int min, int max, int stepBy, string unit, Func<Preferences, int> read)
    {
        UIKit.Text(t, name + "Label", label, 22f, new Vector2(0f, 0f), new Vector2(170, y), new Vector2(280, 48), TextAnchor.MiddleLeft);
        var s = UIKit.Box<Slider>(UIKit.Child(t, name), new Vector2(0f, 0f), new Vector2(420, y), new Vector2(220, 26));
        // The bar moves in steps (50 m, 5 per cent, 1 degree).
        s.minValue = min / stepBy;
        s.maxValue = max / stepBy;
        s.wholeNumbers = true;
        var value = UIKit.Text(t, name + "Value", "", 22f, new Vector2(0f, 0f), new Vector2(600, y), new Vector2(110, 48), TextAnchor.MiddleRight);
        _sliders.Add((s, value, key, unit, min, max, stepBy, read));
        s.onValueChanged.AddListener(() =>
        {
            if (_refreshing) return;
            int v = Math.Clamp((int)MathF.Round(s.value) * stepBy, min, max);
            if (v == read(Engine.Prefs)) return;
            Engine.Prefs.SetInt(key, v);
            GraphicsSettings.Apply(Engine);
            Refresh();
        });
    }

    /// <summary>Shows the stored values.</summary>
    private void Refresh()
    {
        var p = Engine.Prefs;
        _refreshing = true;
        foreach (var (slider, value, _, unit, _, _, stepBy, read) in _sliders)
        {
            int v = read(p);
            slider.value = (int)MathF.Round(v / (float)stepBy);
            value.text = v.ToString(CultureInfo.InvariantCulture) + unit;
        }
        _refreshing = false;
        foreach (var (label, show) in _toggles) label.text = show(p);
        int preset = GraphicsSettings.CurrentPreset(p);
        if (_preset != null) _preset.text = preset >= 0 ? GraphicsSettings.PresetNames[preset] : "Custom";
    }

    protected override void Update()
    {
        if (FrontEndInput.TakeCancel(Engine)) Close();
    }
}
