using Raylib_cs;

namespace Marshfang.Platform.Input;

// A window-only writer: nothing here runs headless.

/// <summary>Rumbles the first connected gamepad (the one <see cref="GamepadSource"/> reads) through raylib; no pad, no rumble.</summary>
internal sealed class RaylibRumble : IRumble
{
    private const int MaxPads = 4;

    public void Rumble(float strength, float seconds)
    {
        float s = Math.Clamp(strength, 0f, 1f), t = Math.Clamp(seconds, 0f, 2f);
        if (s <= 0f || t <= 0f) return;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            // The heavy motor carries the blow, the light one its edge.
            Raylib.SetGamepadVibration(pad, s, s * 0.6f, t);
            return;
        }
    }
}
