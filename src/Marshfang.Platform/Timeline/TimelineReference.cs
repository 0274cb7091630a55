using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Timeline;

/// <summary>A scene object that clips name (a camera, a destination).</summary>
public sealed class TimelineReference
{
    public string Name = "";
    public GameObject? Object;
}
