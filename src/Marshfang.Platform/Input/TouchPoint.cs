using System.Numerics;

namespace Marshfang.Platform.Input;

/// <summary>One finger on the screen as the window reports it: the device's touch id and where it is, in pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
