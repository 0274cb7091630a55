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

    private static readonly string[] ShadowNames = { "graphics.shadows.0", "graphics.shadows.1", "graphics.shadows.2" };
    private static readonly string[] VegetationNames = { "graphics.vegetation.0", "graphics.vegetation.1", "graphics.vegetation.2" };

    private Text? _preset;

    /// <summary>The line that names the preset the settings match ("Custom" when none).</summary>
    public string PresetText => _preset?.text ?? "";

    public static void RegisterPrefab(Engine engine) => RegisterPage(engine, PrefabName);

    /// <summary>Shows the graphics page of the loaded scenes, building one when there is none.</summary>
    public static GraphicsPanel? Open(Engine engine) => OpenPage(engine, PrefabName);

    protected override string Title => S("graphics.title");

    protected override void Apply() => GraphicsSettings.Apply(Engine);

    protected override void BuildRows(Transform t)
    {
        UIKit.Text(t, "PresetLabel", S("graphics.preset"), 22f, new Vector2(0f, 0f), new Vector2(170, 110), new Vector2(280, 48), TextAnchor.MiddleLeft);
        for (int i = 0; i < GraphicsSettings.PresetNames.Length; i++)
        {
            int preset = i;
            UIKit.Button(t, "Preset" + GraphicsSettings.PresetNames[i], S("graphics.preset." + i.ToString(CultureInfo.InvariantCulture)), new Vector2(0f, 0f),
                new Vector2(420 + i * 170, 110), new Vector2(150, 48), () => { GraphicsSettings.ApplyPreset(Engine, preset); Refresh(); }, 22f);
        }
        _preset = UIKit.Text(t, "PresetValue", "", 22f, new Vector2(0f, 0f), new Vector2(930, 110), new Vector2(300, 48), TextAnchor.MiddleLeft, UIKit.Title);

        float y = 176, step = 56;
        Cycle(t, "Shadows", S("graphics.shadows"), y, GraphicsSettings.ShadowsKey, new[] { 0, 1, 2 }, GraphicsSettings.Shadows, v => S(ShadowNames[v])); y += step;
        Cycle(t, "Vegetation", S("graphics.vegetation"), y, GraphicsSettings.VegetationKey, new[] { 0, 1, 2 }, GraphicsSettings.Vegetation, v => S(VegetationNames[v])); y += step;
        SliderRow(t, "DrawDistance", S("graphics.drawdistance"), y, GraphicsSettings.DrawDistanceKey, RenderOptions.MinDrawDistance, RenderOptions.MaxDrawDistance, 50, " m", GraphicsSettings.DrawDistance); y += step;
        SliderRow(t, "RenderScale", S("graphics.renderscale"), y, GraphicsSettings.RenderScaleKey, RenderOptions.MinRenderScale, RenderOptions.MaxRenderScale, 5, "%", GraphicsSettings.RenderScale); y += step;
        Cycle(t, "AntiAliasing", S("graphics.antialiasing"), y, GraphicsSettings.AntiAliasingKey, new[] { 0, 1 }, p => GraphicsSettings.AntiAliasing(p) ? 1 : 0, OnOff); y += step;
        Cycle(t, "FrameCap", S("graphics.framecap"), y, GraphicsSettings.FrameCapKey, GraphicsSettings.FrameCaps, GraphicsSettings.FrameCap,
            v => v == 0 ? S("graphics.framecap.none") : Strings.Format(Engine, "graphics.fps", v.ToString(CultureInfo.InvariantCulture))); y += step;
        Cycle(t, "Vsync", S("graphics.vsync"), y, GraphicsSettings.VsyncKey, new[] { 0, 1 }, p => GraphicsSettings.Vsync(p) ? 1 : 0, OnOff); y += step;
        SliderRow(t, "FieldOfView", S("graphics.fov"), y, GraphicsSettings.FieldOfViewKey, RenderOptions.MinFieldOfView, RenderOptions.MaxFieldOfView, 1, "\u00b0", GraphicsSettings.FieldOfView);

        UIKit.Text(t, "Hint", S("graphics.hint"),
            18f, new Vector2(0f, 0f), new Vector2(580, 590), new Vector2(820, 40), TextAnchor.MiddleCenter, UIKit.Dim);
    }

    protected override void RefreshMore(Preferences prefs)
    {
        int preset = GraphicsSettings.CurrentPreset(prefs);
        if (_preset != null) _preset.text = preset >= 0 ? S("graphics.preset." + preset.ToString(CultureInfo.InvariantCulture)) : S("graphics.custom");
    }
}
