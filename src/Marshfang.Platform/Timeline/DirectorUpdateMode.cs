namespace Marshfang.Platform.Timeline;

/// <summary>Which clock advances a director.</summary>
public enum DirectorUpdateMode { GameTime, UnscaledGameTime, Manual }
