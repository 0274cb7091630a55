using System.Numerics;

namespace Marshfang.Platform;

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

/// <summary>
/// Ray queries against the world, offered by the physics layer so lower-level pieces (foot placement, camera
/// collision) need not know it. <see cref="Engine.Raycaster"/> is null when nothing provides them.
/// </summary>
public interface IRaycaster
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit);
}

/// <summary>
/// A pose to draw an object at instead of its transform's (physics bodies offer the pose interpolated between
/// steps). The renderer asks the first component of an object that implements it.
/// </summary>
public interface IRenderPose
{
    bool TryGetRenderPose(out Vector3 position, out Quaternion rotation);
}

public sealed partial class Engine
{
    /// <summary>Ray queries, when a physics layer is running.</summary>
    public IRaycaster? Raycaster { get; set; }
}
