/*
 * Checks gamepad support in three places: prompts that name the right key or button, the settings
 * page that rebinds pad buttons, and rumble. TestPad feeds presses through the real
 * GamepadMapping, so a binding stored in Prefs affects input and prompts alike. The input system
 * remembers which device was used last, and both the prompt wording and the rumble depend on it.
 * Presses and prompt changes take effect only when the world steps, so tests step after each one.
 */
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Kit;
using Marshfang.Game.UI;
using Marshfang.Platform.Input;
using Marshfang.Platform.Storage;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

/// <summary>A pad whose buttons a test presses, read through the game's own mapping (the player's bindings).</summary>
internal sealed class TestPad : IInputSource
{
    private readonly GamepadMapping _map = new();
    private readonly Preferences _prefs;
    private PadButton _press;

    public TestPad(Preferences prefs) { _prefs = prefs; }

    /// <summary>
    /// Holds one button until the next poll; a second call before then replaces the first.
    /// </summary>
    public void Press(PadButton b) => _press = b;

    public void Poll(InputState input)
    {
        // The bindings are read again at every poll, so a button rebound during a test works from
        // the next step.
        InputSettings.ApplyTo(_map, _prefs);
        var p = _press;
        _map.Feed(input, new GamepadState(Vector2.Zero, Vector2.Zero, p == PadButton.A, p == PadButton.X, p == PadButton.Start,
            p == PadButton.B, BackButton: p == PadButton.Back, NorthButton: p == PadButton.Y, LeftShoulder: p == PadButton.LB,
            RightShoulder: p == PadButton.RB, LeftStickPress: p == PadButton.LS, LeftTrigger: p == PadButton.LT, RightTrigger: p == PadButton.RT,
            RightStickPress: p == PadButton.RS));
        // Cleared so that a press lasts for one poll. The next poll reports the button as up, and
        // the same button can then be pressed anew.
        _press = PadButton.None;
    }
}

[Collection("Game")]
public class PadAndPromptTests
{
    [Fact]
    public void Prompts_name_the_keys_or_the_pad_buttons_of_the_device_last_used_and_follow_the_bindings()
    {
        using var s = new Screens().Load("Tiny");
        var e = s.Engine;
        // Names in braces that are no known action, such as {0} and {Nothing}, have to stay as
        // written, so that a text can still go through string formatting.
        const string text = "Move with {Move}, run with {Run}, {Pause} pauses, {0} and {Nothing} stay.";
        Assert.Equal("Move with W A S D, run with Left Shift, Esc or P pauses, {0} and {Nothing} stay.", Prompts.Fill(e, text));
        e.Prefs.SetInt("KeyRun", Platform.Input.Keys.R);
        e.Prefs.SetInt("KeyRoll", Platform.Input.Keys.LeftShift);
        Assert.Equal("R", Prompts.Button(e, "Run"));
        e.Input.NoteDevice(InputDevice.Gamepad);
        Assert.Equal("Move with the left stick, run with X, Start pauses, {0} and {Nothing} stay.", Prompts.Fill(e, text));
        e.Prefs.SetInt("PadRun", (int)PadButton.RT);
        Assert.Equal("RT", Prompts.Button(e, "Run"));
    }

    [Fact]
    public void A_shown_prompt_changes_at_once_when_the_device_changes_or_a_button_is_rebound()
    {
        using var s = new Screens().Load("Tiny");
        var e = s.Engine;
        var o = s.World.Create("Banner");
        var t = o.AddComponent<Text>();
        // Set keeps the text tied to its pattern, so the label can be filled in again later;
        // assigning the filled text directly would freeze it.
        PromptText.Set(t, "Sneak: {Sneak}");
        Assert.Equal("Sneak: C", t.text);
        var pad = new TestPad(e.Prefs);
        e.Input.AddSource(pad);
        // Y is not the sneak button. The press serves only to make the pad the last device used,
        // after which the prompt names LB.
        pad.Press(PadButton.Y);
        s.World.Step();
        Assert.Equal("Sneak: LB", t.text);
        e.Prefs.SetInt("PadSneak", (int)PadButton.LT);
        // Storing a binding changes no device, so this call is what tells the shown prompts to
        // fill themselves in again.
        e.Input.PromptsChanged();
        s.World.Step();
        Assert.Equal("Sneak: LT", t.text);
        s.Press(null, Platform.Input.Keys.E);               // a key: the keyboard is the device again
        e.Input.NoteDevice(InputDevice.KeyboardMouse);
        s.World.Step();
        Assert.Equal("Sneak: C", t.text);
    }

    /// <summary>
    /// Goes from the menu through the settings to the pad page and returns it open. Each click is
    /// followed by a step, so that the next panel is up before it is used. The menu scene has to be
    /// loaded first.
    /// </summary>
    private static PadPanel OpenPadPage(Screens s)
    {
        s.Click("Canvas/Settings");
        s.World.Step();
        s.Click("SettingsPanel/Panel/Pad");
        s.World.Step();
        var page = s.Find(PadPanel.PrefabName).GetComponent<PadPanel>()!;
        Assert.True(page.GameObject.ActiveSelf);
        return page;
    }

    [Fact]
    public void On_the_pad_page_a_pressed_button_binds_a_button_in_use_changes_places_and_Esc_or_waiting_keeps_the_old_one()
    {
        using var s = new Screens().Load("Menu");
        var p = s.Engine.Prefs;
        var pad = new TestPad(p);
        s.Engine.Input.AddSource(pad);
        var page = OpenPadPage(s);
        string Label(string id) => s.Find($"{PadPanel.PrefabName}/Panel/Pad{id}/Label").GetComponent<Text>()!.text;
        Assert.Equal(("A", "X"), (Label("Jump"), Label("Run")));

        s.Click($"{PadPanel.PrefabName}/Panel/PadJump");
        // Capturing is the index of the action waiting for a button, and -1 when none is waiting.
        Assert.Equal(PadBindings.IndexOf("Jump"), page.Capturing);
        Assert.Equal("Press a button", Label("Jump"));
        pad.Press(PadButton.B);                             // B goes back in menus, but while picking it is a pick
        s.World.Step();
        Assert.Equal(-1, page.Capturing);
        // Jump had A and Bite had B. Picking B for Jump gives A to Bite, so no action is left
        // without a button and no button serves both.
        Assert.Equal(((int)PadButton.B, (int)PadButton.A), (p.GetInt("PadJump"), p.GetInt("PadBite")));
        Assert.Equal("B was in use by Bite, which now uses A", page.Message);
        Assert.True(page.GameObject.ActiveSelf);
        // Menu navigation has to be running again after the pick, or the pad could no longer move
        // through the page.
        Assert.False(s.Ui.NavigationSuspended);

        s.Click($"{PadPanel.PrefabName}/Panel/PadRun");
        s.Press(UINavigation.Cancel, Platform.Input.Keys.Escape);
        Assert.Equal(-1, page.Capturing);
        // Giving up stores nothing, so Run stays on its default instead of having that default
        // written down as a choice.
        Assert.False(p.HasKey("PadRun"));
        Assert.Equal("Kept", page.Message);

        s.Click($"{PadPanel.PrefabName}/Panel/PadRun");
        // At 60 steps a second this is the whole waiting time plus ten steps, enough to be past
        // the limit.
        s.World.Step((int)(PadPanel.CaptureSeconds * 60) + 10);
        Assert.Equal(-1, page.Capturing);
        Assert.False(p.HasKey("PadRun"));

        s.Click($"{PadPanel.PrefabName}/Panel/Rumble");
        // The fallback of 1 differs from the expected 0, so the check passes only if the click
        // really stored the value.
        Assert.Equal(0, p.GetInt(PadRumble.Key, 1));
        s.Click($"{PadPanel.PrefabName}/Panel/ResetPad");
        // Reset removes the stored key instead of writing the default button into it.
        Assert.False(p.HasKey("PadJump"));
        pad.Press(PadButton.B);                             // now B goes back to the settings
        s.World.Step(2);
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(s.Find("SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void The_pad_rumbles_at_a_hit_taken_only_after_pad_use_and_with_rumble_on()
    {
        using var f = new Hunt.HuntFixture();
        var e = f.World.Engine;
        var croc = f.Body("Croc", "Player", Vector3.Zero);
        var player = croc.AddComponent<Player>();
        f.World.Step();
        // The engine's rumble here is a log that counts the calls and keeps the last one, so the
        // test can read length and strength without a device.
        var rumble = (RumbleLog)e.Rumble;
        player.TakeDamage(10);                              // keyboard last: still
        Assert.Equal(0, rumble.Count);
        e.Input.NoteDevice(InputDevice.Gamepad);
        player.TakeDamage(10);
        Assert.Equal(1, rumble.Count);
        Assert.Equal(PadRumble.DamageSeconds, rumble.Last.Seconds);
        PadRumble.Catch(e);
        // The count goes from 1 to 2: a catch rumbles as well, with its own strength.
        Assert.Equal((2, PadRumble.CatchStrength), (rumble.Count, rumble.Last.Strength));
        e.Prefs.SetInt(PadRumble.Key, 0);
        player.TakeDamage(10);
        PadRumble.Bite(e);
        // With the setting at 0 neither the hit nor the bite adds to the count, though the pad is
        // still the last device used.
        Assert.Equal(2, rumble.Count);
    }
}
