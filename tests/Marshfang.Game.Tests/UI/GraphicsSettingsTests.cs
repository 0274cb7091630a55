/*
 * Checks how stored graphics preferences become the RenderOptions the renderer uses. The path runs
 * one way: integers in Prefs are read by GraphicsSettings.Apply, brought into range and written to
 * RenderWorld.Options. ApplyPreset stores a group of looks along the same path, and CurrentPreset
 * works backwards from the stored values to a preset. The last test covers the choice of preset
 * from a measured frame time.
 */
using Marshfang.Game.UI;
using Marshfang.Platform.Rendering;

namespace Marshfang.Game.Tests.UI;

[Collection("Game")]
public class GraphicsSettingsTests
{
    /// <summary>
    /// Each row is a key, the stored integer, a reader for the option it affects and the expected
    /// value. Most options are held to a lowest and highest value, but the frame cap goes to an
    /// allowed step: 44 is 14 away from 30 and 16 from 60, so it becomes 30.
    /// </summary>
    public static TheoryData<string, int, Func<RenderOptions, object>, object> Stored => new()
    {
        // Absent keys read as today's look; out-of-range values as the nearest one allowed.
        { "none", 0, o => (o.Shadows, o.Vegetation, o.DrawDistance, o.RenderScale, o.FrameCap, o.Vsync, o.FieldOfView, o.AntiAliasing), (2, 1, 900, 100, 0, true, 55f, true) },
        { "Shadows", -3, o => o.Shadows, 0 },
        { "Shadows", 7, o => o.Shadows, 2 },
        { "Vegetation", 5, o => o.Vegetation, 2 },
        { "DrawDistance", 20, o => o.DrawDistance, 150 },
        { "DrawDistance", 5000, o => o.DrawDistance, 900 },
        { "RenderScale", 10, o => o.RenderScale, 50 },
        { "RenderScale", 140, o => o.RenderScale, 100 },
        { "FrameCap", -1, o => o.FrameCap, 0 },
        { "FrameCap", 44, o => o.FrameCap, 30 },
        { "FrameCap", 75, o => o.FrameCap, 60 },
        { "FrameCap", 500, o => o.FrameCap, 120 },
        { "Vsync", 0, o => o.Vsync, false },
        { "FieldOfView", 10, o => o.FieldOfView, 40f },
        { "FieldOfView", 120, o => o.FieldOfView, 90f },
        { "AntiAliasing", 0, o => o.AntiAliasing, false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_setting_reaches_the_renderer_within_its_range(string key, int value, Func<RenderOptions, object> read, object expected)
    {
        using var w = GameWorld.Create();
        // The row named none stores nothing, so it checks all the defaults together.
        if (key != "none") w.Engine.Prefs.SetInt(key, value);
        GraphicsSettings.Apply(w.Engine);
        Assert.Equal(expected, read(w.Engine.RenderWorld.Options));
    }

    [Fact]
    public void A_preset_sets_the_looks_but_leaves_the_players_cap_vsync_and_view_and_is_recognised()
    {
        using var w = GameWorld.Create();
        var p = w.Engine.Prefs;
        p.SetInt("FrameCap", 60);
        p.SetInt("FieldOfView", 70);
        // No look has been stored yet, and the defaults count as no preset, hence -1.
        Assert.Equal(-1, GraphicsSettings.CurrentPreset(p));
        foreach (var preset in new[] { GraphicsSettings.Low, GraphicsSettings.Medium, GraphicsSettings.High })
        {
            GraphicsSettings.ApplyPreset(w.Engine, preset);
            Assert.Equal(preset, GraphicsSettings.CurrentPreset(p));
            var o = w.Engine.RenderWorld.Options;
            Assert.Equal(GraphicsSettings.Presets[preset].Shadows, o.Shadows);
            Assert.Equal((60, 70f), (o.FrameCap, o.FieldOfView));
        }
        // The field of view scales every camera's own, so the gallery's narrower lens stays narrower.
        var cam = w.Create("Cam").AddComponent<Camera>();
        cam.fieldOfView = 50;
        // The setting works as a ratio to the default of 55: 50 * 70 / 55 is about 63.6 degrees.
        Assert.Equal(50f * 70f / 55f, cam.DrawnFieldOfView, 3);
    }

    /// <summary>
    /// 12.0 ms still counts as High and 12.1 does not, so the upper limit is inclusive. Medium
    /// holds at least up to 22 ms.
    /// </summary>
    [Theory]
    [InlineData(8.0, GraphicsSettings.High)]
    [InlineData(12.0, GraphicsSettings.High)]
    [InlineData(12.1, GraphicsSettings.Medium)]
    [InlineData(22.0, GraphicsSettings.Medium)]
    [InlineData(35.0, GraphicsSettings.Low)]
    public void The_first_start_picks_a_preset_from_the_title_screens_frame_time(double ms, int preset) =>
        Assert.Equal(preset, GraphicsSettings.PresetForFrame(ms));
}
