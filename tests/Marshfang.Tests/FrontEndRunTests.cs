using System.Text.Json;
using Marshfang.Platform.Audio;
using static Marshfang.Tests.ScriptedRun;

namespace Marshfang.Tests;

/// <summary>
/// Scripted headless runs from the first scene of the build: the splash gives way to the menu, the menu's play
/// button leads to the level selection, and the unlocked levels alone start the level, clicked the way the mouse
/// clicks them.
/// </summary>
[Collection("Scripted runs")]
public sealed class FrontEndRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("front");

    public void Dispose() => _run.Dispose();

    private JsonElement Run(string script, int frames, string[] extra, params string[] probes) =>
        _run.Run(null, frames, _run.Script(script), 60, probes, extra);

    // The splash hands over at 10 s; the menu and the level selection each take a moment to load. "real" counts
    // seconds since the run began.
    private const string ToLevels = """{"real": 11.5, "click": "Canvas/play"}""";

    [Fact]
    public void After_ten_seconds_the_splash_has_given_way_to_the_menu()
    {
        var early = Run("""{"steps":[]}""", 590, Array.Empty<string>());
        Assert.Equal("Splash", early.GetProperty("scene").GetString());
        var r = Run("""{"steps":[]}""", 660, Array.Empty<string>());
        Assert.Equal("Menu", r.GetProperty("scene").GetString());
    }

    [Fact]
    public void Play_leads_to_the_level_selection_where_a_locked_level_does_nothing()
    {
        var r = Run($$"""{"steps":[{{ToLevels}}, {"real": 13.5, "click": "Canvas/Levels/Level3"}]}""", 900, Array.Empty<string>(),
            "Canvas/Levels/Level3/Lock", "Canvas/Levels/Level0/Lock");
        Assert.Equal("LevelSelection", r.GetProperty("scene").GetString());
        Assert.Null(Pref(r, "Activity"));
        Assert.True(Active(r, "Canvas/Levels/Level3/Lock"));
        Assert.False(Active(r, "Canvas/Levels/Level0/Lock"));
    }

    [Fact]
    public void An_unlocked_level_three_is_stored_and_starts_the_level_with_its_mission()
    {
        var r = Run($$"""{"steps":[{{ToLevels}}, {"real": 13.5, "click": "Canvas/Levels/Level3"}]}""", 1200,
            new[] { "--pref", "UnlockLevel=3" }, "Missions/Mission3", "Missions/Mission0");
        Assert.Equal(3, Pref(r, "Activity"));
        Assert.Equal("GamePlay", r.GetProperty("scene").GetString());
        Assert.True(Active(r, "Missions/Mission3"));
        Assert.False(Active(r, "Missions/Mission0"));
    }

    [Fact]
    public void Settings_from_the_pause_panel_close_with_Esc_and_leave_the_level_paused()
    {
        var script = """
            {"steps":[{"at": 7.5, "click": "Canvas/HUD/pause"},
                      {"real": 8.5, "click": "Canvas/pausePanel/Settings"},
                      {"real": 9.5, "click": "SettingsPanel/Panel/InvertMouseY"},
                      {"real": 10.5, "press": ["Cancel", "Pause"]}]}
            """;
        // The pause button waits for the mission's opening camera shot (about 6.5 s) to give the HUD back.
        var r = Run(script, 720, new[] { "--scene", "GamePlay" }, "SettingsPanel", "Canvas/pausePanel");
        Assert.Equal(1, Pref(r, "InvertMouseY"));
        Assert.False(Active(r, "SettingsPanel"));
        Assert.True(Active(r, "Canvas/pausePanel"));
        Assert.Equal(0, r.GetProperty("time_scale").GetSingle());
    }

    [Fact]
    public void The_graphics_page_sets_a_preset_and_single_settings_and_Esc_returns_to_the_settings()
    {
        var script = """
            {"steps":[{"at": 2.0, "click": "Canvas/Settings"},
                      {"real": 3.0, "click": "SettingsPanel/Panel/Graphics"},
                      {"real": 4.0, "click": "GraphicsPanel/Panel/PresetLow"},
                      {"real": 5.5, "click": "GraphicsPanel/Panel/Shadows"},
                      {"real": 6.0, "click": "GraphicsPanel/Panel/FrameCap"},
                      {"real": 6.0, "click": "GraphicsPanel/Panel/Vsync"},
                      {"real": 7.0, "press": ["Cancel"]}]}
            """;
        var r = Run(script, 480, new[] { "--scene", "Menu" }, "SettingsPanel", "GraphicsPanel", "GraphicsPanel/Panel/PresetValue:Text.text");
        // Low, then shadows one step up from off; the frame cap steps from none to 30, vsync from on to off.
        Assert.Equal(1, Pref(r, "Shadows"));
        Assert.Equal(0, Pref(r, "Vegetation"));
        Assert.Equal(300, Pref(r, "DrawDistance"));
        Assert.Equal(70, Pref(r, "RenderScale"));
        Assert.Equal(0, Pref(r, "AntiAliasing"));
        Assert.Equal(30, Pref(r, "FrameCap"));
        Assert.Equal(0, Pref(r, "Vsync"));
        // A preset changed by hand no longer names itself.
        Assert.Contains(r.GetProperty("probes").GetProperty("GraphicsPanel/Panel/PresetValue:Text.text").GetProperty("trace").EnumerateArray(),
            e => e.GetProperty("value").GetString() == "Low");
        Assert.Equal("Custom", r.GetProperty("probes").GetProperty("GraphicsPanel/Panel/PresetValue:Text.text").GetProperty("final").GetString());
        Assert.False(Active(r, "GraphicsPanel"));
        Assert.True(Active(r, "SettingsPanel"));
        // Headless, nothing measures the title screen: no preset is picked.
        Assert.Null(Pref(r, "GraphicsPreset"));
    }

    [Fact]
    public void The_menu_plays_its_theme_is_silent_with_sound_off_and_a_button_adds_its_click()
    {
        WavData Menu(string name, string script, params string[] extra)
        {
            var wav = Path.Combine(_run.Dir, name + ".wav");
            Run(script, 240, new[] { "--scene", "Menu", "--audio-out", wav }.Concat(extra).ToArray());
            return WavData.Read(wav);
        }
        const string none = """{"steps":[]}""";
        const string click = """{"steps":[{"at": 2.0, "click": "Canvas/Settings"}]}""";
        var plain = Menu("plain", none);
        var clicked = Menu("clicked", click);
        var off = Menu("off", click, "--pref", "Volume=0");

        Assert.True(plain.Rms() > 0.02, $"rms {plain.Rms()}");
        Assert.Equal(0f, off.Peak());
        // The runs repeat exactly up to the click; from then on the click is heard on top of the music.
        int at = (int)(2.0 * plain.SampleRate) * plain.Channels;
        double before = 0, after = 0;
        for (int i = 0; i < at; i++) before += Math.Abs(plain.Samples[i] - clicked.Samples[i]);
        for (int i = at; i < at + plain.SampleRate / 5 * plain.Channels; i++) after += Math.Abs(plain.Samples[i] - clicked.Samples[i]);
        Assert.Equal(0, before);
        Assert.True(after > 1, $"difference after the click {after}");
    }
}
