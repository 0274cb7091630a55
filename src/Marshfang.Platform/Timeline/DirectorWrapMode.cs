namespace Marshfang.Platform.Timeline;

/// <summary>What a director does when playback reaches the end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame, still playing, until stopped.</summary>
    Hold,

    /// <summary>Starts over from 0.</summary>
    Loop,

    /// <summary>Evaluates the last frame, then stops (time back to 0).</summary>
    None,
}
