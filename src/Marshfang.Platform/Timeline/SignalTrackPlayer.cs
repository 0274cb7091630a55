namespace Marshfang.Platform.Timeline;

/// <summary>A track of markers only (markers on any track are raised by the director).</summary>
internal sealed class SignalTrackPlayer : TimelineTrackPlayer
{
    public override void Evaluate(double time, bool jumped) { }
}
