namespace Marshfang.Platform.Input;

/// <summary>Shakes the player's gamepad, where the device can.</summary>
public interface IRumble
{
    /// <summary>Runs the pad's motors at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>
/// The rumble of runs without a pad (headless runs, tests): counts the pulses and keeps the last one, so a run
/// can show that the game asked for them.
/// </summary>
public sealed class RumbleLog : IRumble
{
    /// <summary>Pulses asked for so far.</summary>
    public int Count { get; private set; }

    /// <summary>The strength and length of the last pulse.</summary>
    public (float Strength, float Seconds) Last { get; private set; }

    public void Rumble(float strength, float seconds)
    {
        Count++;
        Last = (strength, seconds);
    }
}
