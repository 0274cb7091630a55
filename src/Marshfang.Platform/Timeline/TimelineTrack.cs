namespace Marshfang.Platform.Timeline;

/// <summary>One track: its type, the output name it binds by, its clips and markers.</summary>
public sealed class TimelineTrack
{
    /// <summary>"Animation", "Transform", "Activation", "Camera", "Signal", "Audio", or a type game code registered.</summary>
    public string Type = "";

    /// <summary>The output (stream) name bindings are set by.</summary>
    public string Name = "";

    public bool Muted;
    public List<TimelineClip> Clips = new();
    public List<TimelineMarker> Markers = new();

    /// <summary>Activation tracks: the object's state after the timeline stops.</summary>
    public ActivationPostPlayback PostPlayback = ActivationPostPlayback.Inactive;
}
