using System.Numerics;

namespace Marshfang.Platform.Navigation;

/// <summary>A portal from one polygon into a neighbour, with its ends as seen when walking through it.</summary>
public readonly record struct NavLink(int Neighbour, Vector2 Left, Vector2 Right);
