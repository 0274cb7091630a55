using Marshfang.Platform.Content;

namespace Marshfang.Platform.Timeline;

/// <summary>
/// A timeline: tracks of clips and markers on one time axis, loaded from assets/NAME.json
/// (<c>{"type": "TimelineAsset", "fields": {...}}</c>). Each track names the output (stream) a director binds to
/// an object; its <see cref="TimelineTrack.Type"/> picks the player that evaluates it (see
/// <see cref="TimelineTrackTypes"/>). Scene objects inside clips (cameras, destinations) are named through the
/// director's references.
/// </summary>
public sealed class TimelineAsset : Asset
{
    /// <summary>Length in seconds; 0 means the end of the last clip or marker.</summary>
    public double Duration;

    public List<TimelineTrack> Tracks = new();

    /// <summary>The playing length: <see cref="Duration"/> when set, else where the last clip or marker ends.</summary>
    public double Length
    {
        get
        {
            if (Duration > 0) return Duration;
            double end = 0;
            foreach (var t in Tracks)
            {
                if (t == null) continue;
                foreach (var c in t.Clips) if (c != null) end = Math.Max(end, c.Start + c.Duration);
                foreach (var m in t.Markers) if (m != null) end = Math.Max(end, m.Time);
            }
            return end;
        }
    }
}
