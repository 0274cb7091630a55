/*
 * Checks how gamepad buttons are bound to actions, stored, loaded and turned into input. The
 * binding tests work on PadBindings with a Preferences object, where an action's button is an
 * integer under "Pad" plus the action's name. The mapping tests go further: a GamepadMapping feeds
 * a pad state through a OneShot source, HeadlessWorld.Step runs the frame, and the asserts read
 * the resulting InputState. Next has to be set before the step that should see it.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Tests.Input;

public class PadBindingsTests
{
    /// <summary>
    /// Turns a list of held buttons into a pad state with both sticks at rest. The first four flags
    /// are positional, in the order A, X, Start, B; swapping two would still compile and test the
    /// wrong button.
    /// </summary>
    private static GamepadState Down(params PadButton[] buttons) => new(Vector2.Zero, Vector2.Zero,
        buttons.Contains(PadButton.A), buttons.Contains(PadButton.X), buttons.Contains(PadButton.Start), buttons.Contains(PadButton.B),
        BackButton: buttons.Contains(PadButton.Back), NorthButton: buttons.Contains(PadButton.Y), LeftShoulder: buttons.Contains(PadButton.LB),
        RightShoulder: buttons.Contains(PadButton.RB), LeftStickPress: buttons.Contains(PadButton.LS), LeftTrigger: buttons.Contains(PadButton.LT),
        RightTrigger: buttons.Contains(PadButton.RT), RightStickPress: buttons.Contains(PadButton.RS));

    [Fact]
    public void A_button_in_use_changes_places_and_both_are_stored()
    {
        var prefs = new Preferences(null, new DebugLog(console: false));
        var b = new PadBindings();
        // Bind returns the index of the action that had to give up the button, or -1 if the button
        // was free, as LT is here.
        Assert.Equal(-1, b.Bind(PadBindings.IndexOf("Jump"), PadButton.LT, prefs));
        Assert.Equal((int)PadButton.LT, prefs.GetInt("PadJump"));
        // Run takes LT from Jump; Jump gets Run's X.
        Assert.Equal(PadBindings.IndexOf("Jump"), b.Bind(PadBindings.IndexOf("Run"), PadButton.LT, prefs));
        Assert.Equal((PadButton.X, PadButton.LT), (b.ButtonOf("Jump"), b.ButtonOf("Run")));
        Assert.Equal(((int)PadButton.X, (int)PadButton.LT), (prefs.GetInt("PadJump"), prefs.GetInt("PadRun")));
        Assert.Throws<ArgumentException>(() => b.Bind(0, PadButton.None, prefs));

        // Resetting removes the stored keys instead of writing the defaults into them, hence the
        // HasKey check.
        b.ResetToDefaults(prefs);
        Assert.False(prefs.HasKey("PadJump"));
        Assert.Equal(PadButton.A, b.ButtonOf("Jump"));
    }

    [Theory]
    [InlineData("PadJump", 99, "Jump", PadButton.A)]       // no such button: the default
    [InlineData("PadJump", -1, "Jump", PadButton.A)]
    [InlineData("PadRun", 1, "Run", PadButton.X)]          // A is Jump's: the later action falls back
    [InlineData("PadBite", 8, "Bite", PadButton.RT)]       // a free button is kept
    public void Stored_buttons_that_are_unknown_or_taken_fall_back_to_the_default(string key, int stored, string action, PadButton expected)
    {
        var prefs = new Preferences(null, new DebugLog(console: false));
        // Writing the integer directly bypasses Bind, so Load meets values that Bind would refuse
        // or resolve by a swap.
        prefs.SetInt(key, stored);
        var b = new PadBindings();
        b.Load(prefs);
        Assert.Equal(expected, b.ButtonOf(action));
        // Whatever was stored, no two actions may end up on one button; ActionUsing leaves out
        // action i itself.
        for (int i = 0; i < PadBindings.Actions.Count; i++) Assert.Equal(-1, b.ActionUsing(b.ButtonOf(i), i));
    }

    [Fact]
    public void The_mapping_feeds_the_bound_buttons_keeps_A_and_B_for_menus_and_reports_each_press_once()
    {
        using var w = new HeadlessWorld();
        var src = new OneShot();
        w.Engine.Input.AddSource(src);
        var input = w.Engine.Input;
        w.Engine.Prefs.SetInt("PadJump", (int)PadButton.Y);
        w.Engine.Prefs.SetInt("PadRoll", (int)PadButton.A);
        var map = new GamepadMapping();
        // Copies the stored buttons into the mapping, so the preferences must be written first.
        InputSettings.ApplyTo(map, w.Engine.Prefs);

        src.Next = i => map.Feed(i, Down(PadButton.A));
        w.Step();
        Assert.True(input.GetButtonDown("Roll"));
        Assert.False(input.GetButton("Jump"));
        Assert.True(input.GetButtonDown(UINavigation.Submit));   // A still confirms in menus
        Assert.Equal(PadButton.A, input.PadPressed);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        src.Next = i => map.Feed(i, Down(PadButton.A, PadButton.Y));
        w.Step();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.Equal(PadButton.Y, input.PadPressed);              // A is held, not pressed again

        // A and Y are let go and B goes down, which serves both the menu's Cancel and the action
        // Bite.
        src.Next = i => map.Feed(i, Down(PadButton.B));
        w.Step();
        Assert.True(input.GetButtonDown(UINavigation.Cancel));
        Assert.True(input.GetButtonDown("Bite"));
    }

    [Fact]
    public void The_device_last_used_follows_the_pad_and_the_keys_and_only_a_change_outdates_the_prompts()
    {
        var input = new InputState();
        int v0 = input.PromptVersion;
        input.NoteDevice(InputDevice.KeyboardMouse);
        Assert.Equal(v0, input.PromptVersion);

        using var w = new HeadlessWorld();
        var src = new OneShot();
        w.Engine.Input.AddSource(src);
        var map = new GamepadMapping();
        var state = w.Engine.Input;
        // Later checks are relative to this value, so the starting version does not matter.
        int v = state.PromptVersion;
        // A resting stick inside its dead zone is no use of the pad.
        src.Next = i => map.Feed(i, new GamepadState(new Vector2(0.1f, 0.05f), Vector2.Zero, false, false));
        w.Step();
        Assert.Equal((InputDevice.KeyboardMouse, v), (state.LastDevice, state.PromptVersion));
        src.Next = i => map.Feed(i, new GamepadState(new Vector2(0.9f, 0f), Vector2.Zero, false, false));
        w.Step();
        Assert.Equal((InputDevice.Gamepad, v + 1), (state.LastDevice, state.PromptVersion));
        // An explicit call raises the version even though the device stays the same.
        state.PromptsChanged();
        Assert.Equal(v + 2, state.PromptVersion);
    }
}
