namespace Marshfang.Platform.Rendering;

/// <summary>A procedural texture a ribbon or particle material can use (no image files exist).</summary>
public enum TexturePattern { None, Stripes, Chevrons, Dots, SoftDisc, Footprint }
