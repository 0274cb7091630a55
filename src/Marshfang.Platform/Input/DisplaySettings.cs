namespace Marshfang.Platform.Input;

/// <summary>The window's display settings as preferences.</summary>
public static class DisplaySettings
{
    /// <summary>1: borderless fullscreen; 0 or absent: a window.</summary>
    public const string FullscreenKey = "Fullscreen";
}
