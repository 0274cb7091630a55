using Marshfang.Platform.Content;

namespace Marshfang.Platform.Timeline;

/// <summary>A level event raised by markers of one signal name.</summary>
public sealed class TimelineSignal
{
    public string Name = "";
    public LevelEvent Event = new();
}
