using System.Numerics;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Input;

namespace Marshfang.Platform.Tests.Input;

/// <summary>Feeds one frame of input through a single source.</summary>
internal sealed class OneShot : IInputSource
{
    public Action<InputState>? Next;
    public void Poll(InputState input) { Next?.Invoke(input); Next = null; }
}

public class GamepadMappingTests
{
    [Theory]
    // stick (device axes, y down)  expected shaped length
    [InlineData(0.00f, 0.00f, 0.0f)]
    [InlineData(0.15f, 0.10f, 0.0f)]      // inside the 0.2 dead zone, even off-axis
    [InlineData(0.20f, 0.00f, 0.0f)]      // exactly on its edge
    [InlineData(0.60f, 0.00f, 0.5f)]      // halfway through the live range
    [InlineData(1.00f, 0.00f, 1.0f)]
    [InlineData(1.00f, 1.00f, 1.0f)]      // square-gated diagonal (length 1.41) is cut to 1
    [InlineData(float.NaN, 0.5f, 0.0f)]   // a broken reading is no input
    public void Dead_zone_rescales_to_full_throw_and_keeps_direction(float x, float y, float expected)
    {
        var shaped = new GamepadMapping().Shape(new Vector2(x, y));
        Assert.Equal(expected, shaped.Length(), 4);
        if (expected > 0) Assert.Equal(MathF.Atan2(y, x), MathF.Atan2(shaped.Y, shaped.X), 4);
    }

    [Fact]
    public void Sticks_and_face_buttons_map_to_the_named_input()
    {
        using var w = new HeadlessWorld();
        var src = new OneShot();
        w.Engine.Input.AddSource(src);
        var map = new GamepadMapping();
        var input = w.Engine.Input;

        // Left stick pushed up and right, right stick pushed up and left; device y is down.
        src.Next = i => map.Feed(i, new GamepadState(new Vector2(1, -1) / MathF.Sqrt(2), new Vector2(-1, -1) / MathF.Sqrt(2), true, false));
        w.Step();
        float d = 1 / MathF.Sqrt(2);
        Assert.Equal(d, input.GetAxis("Horizontal"), 4);
        Assert.Equal(d, input.GetAxis("Vertical"), 4);          // stick up = +1
        Assert.Equal(-d * map.LookScale, input.GetAxis("Mouse X"), 4);
        Assert.Equal(d * map.LookScale, input.GetAxis("Mouse Y"), 4); // up = positive, as moving the mouse up
        Assert.True(input.GetButtonDown("Jump"));
        Assert.False(input.GetButton("Run"));

        // Resting sticks feed nothing; X runs and A lets go.
        src.Next = i => map.Feed(i, new GamepadState(new Vector2(0.05f, 0.1f), new Vector2(-0.1f, 0.02f), false, true));
        w.Step();
        Assert.Equal((0f, 0f, 0f, 0f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical"), input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
        Assert.True(input.GetButtonDown("Run"));
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void Full_right_stick_turns_about_as_fast_as_a_brisk_mouse_sweep()
    {
        // A mouse moved six pixels a frame reads 0.6; the stick at full throw should land near it, not at 0.1 or 5.
        var look = new GamepadMapping().Shape(new Vector2(1, 0)).X * new GamepadMapping().LookScale;
        Assert.InRange(look / (6 * new MouseLook().Sensitivity), 0.5f, 2f);
    }
}

public class MouseLookTests
{
    [Theory]
    // mode, right button held, mouse held by the on-screen controls, look fed
    [InlineData(MouseLookMode.WhileRightButtonHeld, true, false, true)]
    [InlineData(MouseLookMode.WhileRightButtonHeld, false, false, false)]
    [InlineData(MouseLookMode.Always, false, false, true)]
    [InlineData(MouseLookMode.Always, true, false, true)]
    [InlineData(MouseLookMode.Always, false, true, false)]               // a drag on the stick does not turn the camera
    [InlineData(MouseLookMode.WhileRightButtonHeld, true, true, false)]
    public void Look_follows_the_mode_and_yields_to_the_on_screen_controls(MouseLookMode mode, bool right, bool taken, bool fed)
    {
        using var w = new HeadlessWorld();
        var src = new OneShot();
        w.Engine.Input.AddSource(src);
        var look = new MouseLook();
        src.Next = i => look.Feed(i, new Vector2(500, 300), right, mode, taken); // the first delta: the cursor's whole position
        w.Step();
        Assert.Equal(0f, w.Engine.Input.GetAxis("Mouse X"));

        src.Next = i => look.Feed(i, new Vector2(10, -20), right, mode, taken); // right and up
        w.Step();
        Assert.Equal(fed ? (1f, 2f) : (0f, 0f), (w.Engine.Input.GetAxis("Mouse X"), w.Engine.Input.GetAxis("Mouse Y")));
    }

    [Theory]
    [InlineData(null, MouseLookMode.WhileRightButtonHeld)]
    [InlineData(0, MouseLookMode.WhileRightButtonHeld)]
    [InlineData(1, MouseLookMode.Always)]
    [InlineData(2, MouseLookMode.WhileRightButtonHeld)]
    [InlineData(-1, MouseLookMode.WhileRightButtonHeld)]
    public void Mode_comes_from_the_MouseLook_preference(int? stored, MouseLookMode mode)
    {
        using var w = new HeadlessWorld();
        if (stored is int v) w.Engine.Prefs.SetInt("MouseLook", v);
        Assert.Equal(mode, MouseLook.ModeFrom(w.Engine.Prefs));
    }
}
