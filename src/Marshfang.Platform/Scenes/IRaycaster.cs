using System.Numerics;

namespace Marshfang.Platform.Scenes;

/// <summary>
/// Ray queries against the world, offered by the physics layer so lower-level pieces (foot placement, camera
/// collision) need not know it. <see cref="Engine.Raycaster"/> is null when nothing provides them.
/// </summary>
public interface IRaycaster
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit);
}
