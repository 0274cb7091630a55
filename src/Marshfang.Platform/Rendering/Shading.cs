namespace Marshfang.Platform.Rendering;

/// <summary>Per-face normals (low-poly facets) or the mesh's own interpolated normals.</summary>
public enum Shading { Flat, Smooth }
