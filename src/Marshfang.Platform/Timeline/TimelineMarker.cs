namespace Marshfang.Platform.Timeline;

/// <summary>A signal at a time: the director raises the signal of this name when playback passes it.</summary>
public sealed class TimelineMarker
{
    public double Time;
    public string Signal = "";

    /// <summary>Also raised when a time jump passes over it (a skip); otherwise a jump skips it.</summary>
    public bool Retroactive;
}
