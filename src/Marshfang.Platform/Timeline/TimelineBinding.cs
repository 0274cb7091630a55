using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Timeline;

/// <summary>An output binding set in a scene: the stream (track) name and the object it drives.</summary>
public sealed class TimelineBinding
{
    public string Stream = "";
    public GameObject? Object;

    /// <summary>Set from code (a component); wins over <see cref="Object"/>.</summary>
    [NonSerializedField] public object? Target;

    public object? Value => Target ?? Object;
}
