using System.Numerics;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Rendering;

/// <summary>One live particle (positions in world space when the system simulates in world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;

    /// <summary>Full 3D orientation of a particle emitted with one (tracks); identity otherwise.</summary>
    public Quaternion Orientation;
    public Color Color;

    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
