/*
 * Checks the input options a player can change, and which addresses OpenUrl passes on. The
 * settings and key tests fill a Preferences store, apply or load it, then feed input during a
 * world step and read the named axes afterwards. OneShot drops its callback after one poll, so
 * each fed input lasts a single frame.
 */
using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Platform.Tests.Input;

public class InputSettingsTests
{
    private static Preferences Prefs(params (string Key, int Value)[] values)
    {
        // Each call builds a new store holding just the listed values. Keys left out stay absent,
        // which is how the tests reach the defaults.
        var p = new Preferences(null, new DebugLog(console: false));
        foreach (var (k, v) in values) p.SetInt(k, v);
        return p;
    }

    [Theory]
    // sensitivity %, invert, mouse dy (down), expected Mouse Y
    [InlineData(100, 0, -10f, 1.0f)]    // defaults: moving up looks up
    [InlineData(200, 0, -10f, 2.0f)]
    [InlineData(100, 1, -10f, -1.0f)]   // inverted
    [InlineData(5, 0, -10f, 0.1f)]      // below the range: read as the 10 % floor
    [InlineData(9999, 1, 10f, 4.0f)]    // above it: the 400 % ceiling
    public void Mouse_look_honours_sensitivity_and_invert(int sensitivity, int invert, float dy, float expected)
    {
        using var w = new HeadlessWorld();
        var src = new OneShot();
        w.Engine.Input.AddSource(src);
        var look = new MouseLook();
        InputSettings.ApplyTo(look, Prefs((InputSettings.MouseSensitivityKey, sensitivity), (InputSettings.InvertMouseYKey, invert)));
        // MouseLook ignores its first delta, so a zero one is spent here; otherwise the movement
        // below would be swallowed.
        look.Feed(w.Engine.Input, Vector2.Zero, true, MouseLookMode.Always, false); // the first reading is dropped
        // Ten pixels read as 1.0 at 100 %, and device y points down. So dy -10 gives +1, 200 %
        // makes it 2, and invert turns it into -1.
        src.Next = i => look.Feed(i, new Vector2(10, dy), true, MouseLookMode.Always, false);
        w.Step();
        Assert.Equal(expected, w.Engine.Input.GetAxis("Mouse Y"), 4);
        // The sideways axis gets the same clamped factor, 5 becoming 0.1 and 9999 becoming 4, but
        // invert must leave its sign alone.
        Assert.Equal(1f * sensitivity switch { < 10 => 0.1f, > 400 => 4f, _ => sensitivity / 100f }, w.Engine.Input.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void Stick_settings_set_the_dead_zone_and_invert_only_the_look_axis()
    {
        using var w = new HeadlessWorld();
        var src = new OneShot();
        w.Engine.Input.AddSource(src);
        var pad = new GamepadMapping();
        // The store holds whole percentages: 50 becomes a dead zone of 0.5.
        InputSettings.ApplyTo(pad, Prefs((InputSettings.DeadZoneKey, 50), (InputSettings.InvertStickYKey, 1)));
        Assert.Equal(0.5f, pad.DeadZone, 4);

        // Both sticks pushed fully up: moving stays "up", looking turns down.
        src.Next = i => pad.Feed(i, new GamepadState(new Vector2(0, -1), new Vector2(0, -1), false, false));
        w.Step();
        Assert.Equal(1f, w.Engine.Input.GetAxis("Vertical"), 4);
        Assert.Equal(-pad.LookScale, w.Engine.Input.GetAxis("Mouse Y"), 4);

        // A 40 % push is inside the 50 % dead zone; absent keys give the 20 % default.
        src.Next = i => pad.Feed(i, new GamepadState(new Vector2(0.4f, 0), Vector2.Zero, false, false));
        w.Step();
        Assert.Equal(0f, w.Engine.Input.GetAxis("Horizontal"));
        // The same mapping is reused with an empty store, so ApplyTo has to write the defaults
        // over the earlier 0.5 and the invert flag. Skipping absent keys would leave both in
        // force.
        InputSettings.ApplyTo(pad, Prefs());
        Assert.Equal(0.2f, pad.DeadZone, 4);
        Assert.False(pad.InvertLookY);
    }
}

public class KeyBindingsTests
{
    private static Preferences Prefs() => new(null, new DebugLog(console: false));

    /// <summary>
    /// Plays one frame in a new world with exactly the given keys held, so no press carries over
    /// between calls.
    /// </summary>
    private static (float H, float V, bool Jump) Feed(KeyBindings b, params int[] down)
    {
        using var w = new HeadlessWorld();
        var src = new OneShot();
        w.Engine.Input.AddSource(src);
        src.Next = i => b.Feed(i, k => down.Contains(k));
        w.Step();
        var input = w.Engine.Input;
        return (input.GetAxis("Horizontal"), input.GetAxis("Vertical"), input.GetButton("Jump"));
    }

    [Fact]
    public void Defaults_and_arrows_drive_the_axes_and_opposite_keys_cancel()
    {
        var b = new KeyBindings();
        Assert.Equal((0f, 1f, false), Feed(b, Keys.W));
        Assert.Equal((-1f, 0f, true), Feed(b, Keys.Left, Keys.Space));
        // Forward adds +1 and back adds -1, so holding both leaves 0.
        Assert.Equal((0f, 0f, false), Feed(b, Keys.W, Keys.S));
        Assert.Equal((1f, 1f, false), Feed(b, Keys.D, Keys.Up, Keys.W)); // bound and fixed key together: still 1
    }

    [Fact]
    public void Binding_a_used_key_swaps_and_everything_persists()
    {
        var prefs = Prefs();
        var b = new KeyBindings();
        int jump = KeyBindings.IndexOf("Jump"), fwd = KeyBindings.IndexOf("MoveForward");
        // Bind returns the index of the action that held the key before, or -1 when no action had
        // it.
        Assert.Equal(-1, b.Bind(jump, Keys.Z, prefs));
        Assert.Equal(jump, b.Bind(fwd, Keys.Z, prefs));      // Z was Jump's: Jump takes W
        Assert.Equal(Keys.W, b.KeyOf(jump));
        // With both keys held, Z must move forward and W must jump, which shows the swap took
        // effect on both sides.
        Assert.Equal((0f, 1f, true), Feed(b, Keys.Z, Keys.W));

        // No save call is made: a second instance finds both changes, so Bind itself stored the
        // new key and the one handed to Jump.
        var reloaded = new KeyBindings();
        reloaded.Load(prefs);
        Assert.Equal(Keys.Z, reloaded.KeyOf(fwd));
        Assert.Equal(Keys.W, reloaded.KeyOf(jump));

        reloaded.ResetToDefaults(prefs);
        // Resetting removes the stored entry instead of writing the default into it, and the
        // instance follows at once.
        Assert.False(prefs.HasKey("KeyJump"));
        Assert.Equal(Keys.Space, reloaded.KeyOf(jump));
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.Up)]
    [InlineData(Keys.F1 + 10)]
    [InlineData(12345)]
    public void Reserved_and_unknown_keys_cannot_be_bound(int key)
    {
        // A non-null answer marks a key that may not be bound. Bind refuses the same keys by
        // throwing, so callers can ask here first.
        Assert.NotNull(KeyBindings.Reserved(key));
        Assert.Throws<ArgumentException>(() => new KeyBindings().Bind(0, key, Prefs()));
    }

    [Fact]
    public void A_hand_edited_file_with_bad_or_doubled_keys_falls_back_to_defaults()
    {
        var prefs = Prefs();
        prefs.SetInt("KeyJump", Keys.Escape);   // reserved
        prefs.SetInt("KeyRun", 99999);          // no such key
        // MoveForward has no entry in this store, so the clash is with its default key, not with
        // another stored one.
        prefs.SetInt("KeyPause", Keys.W);       // W is already forward
        var b = new KeyBindings();
        // Each bad entry falls back to its own action's default, and MoveForward keeps W although
        // KeyPause asked for it.
        b.Load(prefs);
        Assert.Equal(Keys.Space, b.KeyOf("Jump"));
        Assert.Equal(Keys.LeftShift, b.KeyOf("Run"));
        Assert.Equal(Keys.P, b.KeyOf("Pause"));
        Assert.Equal(Keys.W, b.KeyOf("MoveForward"));
    }
}

public class UrlOpenerTests
{
    /// <summary>
    /// Takes the place of the system's opener so that no browser starts. It returns true, so a
    /// false from OpenUrl must come from the check on the address.
    /// </summary>
    private sealed class Recorder : IUrlOpener
    {
        public readonly List<Uri> Opened = new();
        public bool Open(Uri address) { Opened.Add(address); return true; }
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n; rm -rf /", false)]
    [InlineData("example.org/privacy", false)]
    [InlineData("--help", false)]
    public void Only_web_addresses_reach_the_opener(string address, bool opened)
    {
        using var w = new HeadlessWorld();
        var rec = new Recorder();
        w.Engine.UrlOpener = rec;
        Assert.Equal(opened, w.Engine.OpenUrl(address));
        // The count is tested beside the result because a refused address must not reach the
        // opener at all.
        Assert.Equal(opened ? 1 : 0, rec.Opened.Count);
    }
}
