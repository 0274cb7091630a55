namespace Marshfang.Platform.Navigation;

/// <summary>A convex polygon of the mesh: an axis-aligned rectangle of walkable cells sharing one area.</summary>
public readonly record struct NavPolygon(int X0, int Z0, int X1, int Z1, byte Area, int FirstLink, int LinkCount);
