/*
 * Drives the settings screen of a headless game by clicks, key presses and slider values, and
 * checks what lands in the preferences, the audio engine and the labels. Open stores any starting
 * values, loads the menu and brings up the panel; a test then acts on widgets found by path and
 * reads the results straight back. The scale behind the sensitivity slider is tested separately as
 * plain arithmetic, without a world.
 */
using Marshfang.Game.Music;
using Marshfang.Game.Settings;
using Marshfang.Game.UI;
using Marshfang.Platform.Input;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

[Collection("Game")]
public class SettingsTests
{
    /// <summary>
    /// Preferences are written before the menu loads, so the panel meets them as values from an
    /// earlier run. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static Screens Open(out SettingsPanel panel, params (string, int)[] prefs)
    {
        var s = new Screens(prefs).Load("Menu");
        s.Click("Canvas/Settings");
        s.World.Step();                                    // laid out in the frame after it opened
        panel = s.Find("SettingsPanel").GetComponent<SettingsPanel>()!;
        Assert.True(panel.GameObject.ActiveSelf);
        return s;
    }

    [Fact]
    public void Every_setting_is_stored_at_once_and_applied()
    {
        using var s = Open(out _);
        var p = s.Engine.Prefs;
        // On a fresh world the three toggles go from 0 to 1 and the sound switch from on to 0,
        // with no save step in between.
        s.Click("SettingsPanel/Panel/Fullscreen");
        s.Click("SettingsPanel/Panel/InvertMouseY");
        s.Click("SettingsPanel/Panel/InvertStickY");
        s.Click("SettingsPanel/Panel/SoundSwitch");
        Assert.Equal((1, 1, 1, 0), (p.GetInt(DisplaySettings.FullscreenKey), p.GetInt(InputSettings.InvertMouseYKey), p.GetInt(InputSettings.InvertStickYKey), p.GetInt(Sound.VolumeKey)));
        Assert.Equal(0f, s.Engine.Audio.ListenerVolume);
        Assert.Equal("On", s.Find("SettingsPanel/Panel/Fullscreen/Label").GetComponent<Text>()!.text);

        s.Find("SettingsPanel/Panel/MusicVolume").GetComponent<Slider>()!.value = 40;
        var sensitivity = s.Find("SettingsPanel/Panel/MouseSensitivity").GetComponent<Slider>()!;
        Assert.Equal(0.5f, sensitivity.normalizedValue, 3);  // the default 100 % sits in the middle of its bar
        sensitivity.value = 75;                               // three quarters of the bar: half way from 100 % to 400 %
        s.Find("SettingsPanel/Panel/DeadZone").GetComponent<Slider>()!.value = 35;
        // Volume and dead zone store the slider's own number, while sensitivity stores the
        // converted percentage: position 75 becomes 100 + 0.5 * 300 = 250.
        Assert.Equal((40, 250, 35), (p.GetInt(GameSettings.MusicVolumeKey), p.GetInt(InputSettings.MouseSensitivityKey), p.GetInt(InputSettings.DeadZoneKey)));
        Assert.Equal(0.4f, s.Engine.Audio.MusicVolume, 3);
        Assert.Equal("40%", s.Find("SettingsPanel/Panel/MusicVolumeValue").GetComponent<Text>()!.text);

        // Dragging a slider with the pointer works too.
        var master = s.Find("SettingsPanel/Panel/MasterVolume").GetComponent<Slider>()!;
        s.Ui.SetPointer(new System.Numerics.Vector2(master.Rect.X + 1, master.Rect.Center.Y), true);
        s.World.Step();
        s.Ui.SetPointer(new System.Numerics.Vector2(master.Rect.X + 1, master.Rect.Center.Y), false);
        s.World.Step();
        Assert.InRange(p.GetInt(GameSettings.MasterVolumeKey), 0, 2);
    }

    [Fact]
    public void The_difficulty_steps_easy_normal_hard_and_round_and_a_bad_stored_value_reads_as_its_nearest_end()
    {
        using var s = Open(out _);
        var p = s.Engine.Prefs;
        var label = s.Find("SettingsPanel/Panel/Difficulty/Label").GetComponent<Text>()!;
        Assert.Equal("Normal", label.text);
        var seen = new List<(int, string)>();
        // Stored numbers are 0 Easy, 1 Normal, 2 Hard. Starting at Normal, three clicks give 2,
        // wrap to 0 and end back on 1.
        for (int i = 0; i < 3; i++)
        {
            s.Click("SettingsPanel/Panel/Difficulty");
            seen.Add((p.GetInt(Difficulty.Key), label.text));
        }
        Assert.Equal(new[] { (2, "Hard"), (0, "Easy"), (1, "Normal") }, seen);

        using var bad = Open(out _, (Difficulty.Key, 7));
        Assert.Equal("Hard", bad.Find("SettingsPanel/Panel/Difficulty/Label").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Stored_settings_show_when_the_screen_opens_and_bad_values_read_inside_their_ranges()
    {
        // No widget is touched after opening: labels and audio level must come from the stored
        // values alone. 5000 exceeds the top of the sensitivity scale and shows as 400%.
        using var s = Open(out _, (GameSettings.EffectsVolumeKey, 30), (InputSettings.MouseSensitivityKey, 5000), (InputSettings.InvertStickYKey, 1));
        Assert.Equal("30%", s.Find("SettingsPanel/Panel/EffectsVolumeValue").GetComponent<Text>()!.text);
        Assert.Equal("400%", s.Find("SettingsPanel/Panel/MouseSensitivityValue").GetComponent<Text>()!.text);
        Assert.Equal("On", s.Find("SettingsPanel/Panel/InvertStickY/Label").GetComponent<Text>()!.text);
        Assert.Equal(0.3f, s.Engine.Audio.EffectsVolume, 3);

        // A sensitivity between two bar positions shows as stored and is not rounded by opening the screen.
        using var between = Open(out _, (InputSettings.MouseSensitivityKey, 137));
        // With straight halves through the tested points, position 56 is 136 and 57 is 142, so no
        // whole position gives 137. The label therefore shows the stored number, and placing the
        // slider must not write a rounded one back.
        Assert.Equal("137%", between.Find("SettingsPanel/Panel/MouseSensitivityValue").GetComponent<Text>()!.text);
        Assert.Equal(137, between.Engine.Prefs.GetInt(InputSettings.MouseSensitivityKey));
    }

    [Fact]
    public void Picking_an_action_then_a_key_binds_it_Esc_cancels_and_a_key_in_use_is_named()
    {
        using var s = Open(out var panel);
        var p = s.Engine.Prefs;
        s.Click("SettingsPanel/Panel/KeyJump");
        // Capturing holds the index of the action waiting for a key, and -1 when none waits.
        // Navigation is suspended meanwhile, so the picked key does not also work the menu.
        Assert.Equal(KeyBindings.IndexOf("Jump"), panel.Capturing);
        Assert.Equal("Press a key", s.Find("SettingsPanel/Panel/KeyJump/Label").GetComponent<Text>()!.text);
        Assert.True(s.Ui.NavigationSuspended);
        s.Press(null, Keys.Enter);                         // reserved: refused, still listening
        Assert.Contains("cannot be used", panel.Message);
        Assert.Equal(KeyBindings.IndexOf("Jump"), panel.Capturing);
        s.Press(null, Keys.Z);
        Assert.Equal(Keys.Z, p.GetInt("KeyJump"));
        Assert.Equal(-1, panel.Capturing);
        Assert.Equal("Z", s.Find("SettingsPanel/Panel/KeyJump/Label").GetComponent<Text>()!.text);

        s.Click("SettingsPanel/Panel/KeyRun");
        s.Press(null, Keys.W);                             // forward's key: the two change places
        Assert.Contains("in use by Move forward", panel.Message);
        // Run takes W and Move forward gets Run's former Left Shift, so neither action is left
        // without a key.
        Assert.Equal((Keys.W, Keys.LeftShift), (p.GetInt("KeyRun"), p.GetInt("KeyMoveForward")));

        s.Click("SettingsPanel/Panel/KeyPause");
        // The cancel button and the Escape code arrive in the same frame, and the pick has to use
        // up both or the panel would close as well.
        s.Press(UINavigation.Cancel, Keys.Escape);         // Esc cancels the pick, not the screen
        Assert.Equal(-1, panel.Capturing);
        Assert.False(p.HasKey("KeyPause"));
        Assert.True(panel.GameObject.ActiveSelf);

        s.Click("SettingsPanel/Panel/ResetKeys");
        // Resetting removes the stored entry instead of writing the default key.
        Assert.False(p.HasKey("KeyJump"));
        s.Press(UINavigation.Cancel, Keys.Escape);         // now Esc closes the screen
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(s.Ui.NavigationSuspended);
    }

    [Fact]
    public void The_settings_open_from_any_screen_and_the_keyboard_can_work_them()
    {
        using var s = new Screens().Load("Tiny");
        var opener = s.World.Create("Settings").AddComponent<SettingsOpener>();
        opener.Open();
        s.World.Step(2);
        var panel = s.Find("SettingsPanel");
        Assert.True(panel.ActiveInHierarchy);
        s.Press(UINavigation.Down);                        // focus the first widget: Fullscreen
        s.Press(UINavigation.Submit);
        Assert.Equal(1, s.Engine.Prefs.GetInt(DisplaySettings.FullscreenKey));
    }
}

public class SensitivityScaleTests
{
    [Theory]
    [InlineData(0, 10)]
    [InlineData(50, 100)]
    [InlineData(100, 400)]
    [InlineData(25, 55)]
    [InlineData(-5, 10)]
    [InlineData(140, 400)]
    public void Bar_positions_map_to_sensitivities_with_the_default_in_the_middle(int position, int value)
    {
        Assert.Equal(value, SensitivityScale.Instance.ValueAt(position));
        // The way back gives the clamped end for positions outside the bar: -5 becomes 10 and
        // returns 0, 140 becomes 400 and returns 100.
        Assert.Equal(Math.Clamp(position, 0, 100), SensitivityScale.Instance.PositionOf(value));
    }

    [Fact]
    public void Every_position_round_trips_so_opening_the_screen_never_rewrites_a_value()
    {
        // Coming back to the same position needs a different value for each of the 101 positions.
        // The lower half is the tight one: 90 units over 50 positions, about 1.8 apiece.
        for (int p = 0; p <= 100; p++)
            Assert.Equal(p, SensitivityScale.Instance.PositionOf(SensitivityScale.Instance.ValueAt(p)));
    }
}
