using System.Numerics;

namespace Marshfang.Platform.Scenes;

/// <summary>What a ray found.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public GameObject? GameObject;

    /// <summary>The collider component hit (the physics layer's own type).</summary>
    public Component? Collider;
}
