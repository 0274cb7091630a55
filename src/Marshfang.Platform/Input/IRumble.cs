using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Input;

/// <summary>Shakes the player's gamepad, where the device can.</summary>
public interface IRumble
{
    /// <summary>Runs the pad's motors at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>
/// The rumble of runs without a pad (headless runs, tests): counts the pulses, keeps the last one and notes each
/// in the log ("Rumble 0.45 for 0.12 s"), so a run can show that the game asked for them.
/// </summary>
public sealed class RumbleLog : IRumble
{
    private readonly DebugLog? _log;

    public RumbleLog(DebugLog? log = null) { _log = log; }

    /// <summary>Pulses asked for so far.</summary>
    public int Count { get; private set; }

    /// <summary>The strength and length of the last pulse.</summary>
    public (float Strength, float Seconds) Last { get; private set; }

    public void Rumble(float strength, float seconds)
    {
        Count++;
        Last = (strength, seconds);
        _log?.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Rumble {strength:0.00} for {seconds:0.00} s"));
    }
}
