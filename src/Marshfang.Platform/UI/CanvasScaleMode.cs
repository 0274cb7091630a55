namespace Marshfang.Platform.UI;

/// <summary>How a canvas maps reference pixels onto the window.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
