namespace Marshfang.Platform.Timeline;

/// <summary>Easing between the keys of a transform path.</summary>
public enum TimelineEase { Linear, EaseIn, EaseOut, EaseInOut }
