using System.Globalization;
using System.Numerics;
using Marshfang.Game.Kit;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The graphics page of the settings screen: the Low, Medium and High presets, shadows, vegetation, draw
/// distance, the 3D view's size, the frame cap, vsync, the field of view and edge smoothing. Every change is
/// stored as a preference and applies on the next frame. Back (Esc, the gamepad's B) returns to the settings.
/// </summary>
public sealed class GraphicsPanel : SettingsPage<GraphicsPanel>
{
    public const string PrefabName = "GraphicsPanel";

    private static readonly string[] ShadowNames = { "Off", "Low", "High" };
    private static readonly string[] VegetationNames = { "Sparse", "Normal", "Dense" };

    private Text? _preset;

    /// <summary>The line that names the preset the settings match ("Custom" when none).</summary>
    public string PresetText => _preset?.text ?? "";

    public static void RegisterPrefab(Engine engine) => RegisterPage(engine, PrefabName);

    /// <summary>Shows the graphics page of the loaded scenes, building one when there is none.</summary>
    public static GraphicsPanel? Open(Engine engine) => OpenPage(engine, PrefabName);

    protected override string Title => "Graphics";

    protected override void Apply() => GraphicsSettings.Apply(Engine);

    protected override void BuildRows(Transform t)
    {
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
    }

    protected override void RefreshMore(Preferences prefs)
    {
        int preset = GraphicsSettings.CurrentPreset(prefs);
        if (_preset != null) _preset.text = preset >= 0 ? GraphicsSettings.PresetNames[preset] : "Custom";
    }
}
