using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>A list of points kept for designers; no code reads it.</summary>
public sealed class Curve : Component
{
    public List<Vector3> points = new();
}
