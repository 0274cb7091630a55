using System.Numerics;

namespace Marshfang.Platform.Input;

/// <summary>A finger or the mouse on the screen, in pixels.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, bool Down);
