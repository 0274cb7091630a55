using System.Globalization;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.UI;

/// <summary>
/// The graphics settings as integer preferences, their presets and how they reach the renderer and the window.
/// Values out of range read as the nearest one allowed; absent ones read as today's look (shadows high,
/// vegetation normal, the whole distance, full size, no frame cap, vsync, a 55-degree view, smoothed edges).
/// </summary>
public static class GraphicsSettings
{
    public const string ShadowsKey = "Shadows", VegetationKey = "Vegetation", DrawDistanceKey = "DrawDistance",
        RenderScaleKey = "RenderScale", FrameCapKey = "FrameCap", VsyncKey = "Vsync", FieldOfViewKey = "FieldOfView",
        AntiAliasingKey = "AntiAliasing";

    /// <summary>The preset picked on the first start (0 Low, 1 Medium, 2 High); its presence means the pick is done.</summary>
    public const string PresetKey = "GraphicsPreset";

    public const int Low = 0, Medium = 1, High = 2;
    public static readonly string[] PresetNames = { "Low", "Medium", "High" };

    /// <summary>What each preset sets; the frame cap, vsync and the field of view are the player's and stay.</summary>
    public readonly record struct Preset(int Shadows, int Vegetation, int DrawDistance, int RenderScale, int AntiAliasing);

    public static readonly Preset[] Presets =
    {
        new(Shadows: 0, Vegetation: 0, DrawDistance: 300, RenderScale: 70, AntiAliasing: 0),
        new(Shadows: 1, Vegetation: 1, DrawDistance: 600, RenderScale: 100, AntiAliasing: 0),
        new(Shadows: 2, Vegetation: 2, DrawDistance: 900, RenderScale: 100, AntiAliasing: 1),
    };

    /// <summary>Every graphics key (the preset pick is skipped when the player has set any of them).</summary>
    public static readonly string[] Keys = { ShadowsKey, VegetationKey, DrawDistanceKey, RenderScaleKey, FrameCapKey, VsyncKey, FieldOfViewKey, AntiAliasingKey };

    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    public static int Shadows(Preferences p) => Math.Clamp(p.GetInt(ShadowsKey, 2), 0, 2);
    public static int Vegetation(Preferences p) => Math.Clamp(p.GetInt(VegetationKey, 1), 0, 2);
    public static int DrawDistance(Preferences p) => Math.Clamp(p.GetInt(DrawDistanceKey, RenderOptions.MaxDrawDistance), RenderOptions.MinDrawDistance, RenderOptions.MaxDrawDistance);
    public static int RenderScale(Preferences p) => Math.Clamp(p.GetInt(RenderScaleKey, 100), RenderOptions.MinRenderScale, RenderOptions.MaxRenderScale);
    public static bool Vsync(Preferences p) => p.GetInt(VsyncKey, 1) != 0;
    public static int FieldOfView(Preferences p) => Math.Clamp(p.GetInt(FieldOfViewKey, (int)RenderOptions.DesignFieldOfView), RenderOptions.MinFieldOfView, RenderOptions.MaxFieldOfView);
    public static bool AntiAliasing(Preferences p) => p.GetInt(AntiAliasingKey, 1) != 0;

    /// <summary>0 (none) for 0 or less, else the nearest of 30, 60 and 120.</summary>
    public static int FrameCap(Preferences p)
    {
        int v = p.GetInt(FrameCapKey, 0);
        if (v <= 0) return 0;
        return v < 45 ? 30 : v < 90 ? 60 : 120;
    }

    /// <summary>Passes the stored settings to the renderer and the window (at once: the next frame draws with them).</summary>
    public static void Apply(Engine engine)
    {
        var p = engine.Prefs;
        var o = engine.RenderWorld.Options;
        o.Shadows = Shadows(p);
        o.Vegetation = Vegetation(p);
        o.DrawDistance = DrawDistance(p);
        o.RenderScale = RenderScale(p);
        o.FrameCap = FrameCap(p);
        o.Vsync = Vsync(p);
        o.FieldOfView = FieldOfView(p);
        o.AntiAliasing = AntiAliasing(p);
    }

    /// <summary>Stores a preset's settings and applies them.</summary>
    public static void ApplyPreset(Engine engine, int preset)
    {
        var s = Presets[Math.Clamp(preset, Low, High)];
        var p = engine.Prefs;
        p.SetInt(ShadowsKey, s.Shadows);
        p.SetInt(VegetationKey, s.Vegetation);
        p.SetInt(DrawDistanceKey, s.DrawDistance);
        p.SetInt(RenderScaleKey, s.RenderScale);
        p.SetInt(AntiAliasingKey, s.AntiAliasing);
        Apply(engine);
    }

    /// <summary>The preset the stored settings match, or -1 when they match none.</summary>
    public static int CurrentPreset(Preferences p)
    {
        for (int i = 0; i < Presets.Length; i++)
        {
            var s = Presets[i];
            if (Shadows(p) == s.Shadows && Vegetation(p) == s.Vegetation && DrawDistance(p) == s.DrawDistance
                && RenderScale(p) == s.RenderScale && (AntiAliasing(p) ? 1 : 0) == s.AntiAliasing) return i;
        }
        return -1;
    }

    /// <summary>
    /// The preset for a measured frame time of the title screen: High within 12 ms (over 80 frames a second),
    /// Medium within 22 ms, else Low.
    /// </summary>
    public static int PresetForFrame(double ms) => ms <= 12.0 ? High : ms <= 22.0 ? Medium : Low;

    public static string Describe(int preset, double ms) => string.Create(CultureInfo.InvariantCulture,
        $"Graphics set to {PresetNames[preset]}: the title screen took {ms:0.0} ms a frame on this machine (Settings, Graphics changes it)");
}
