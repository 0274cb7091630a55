using System.Numerics;

namespace Marshfang.Platform.Scenes;

/// <summary>
/// A pose to draw an object at instead of its transform's (physics bodies offer the pose interpolated between
/// steps). The renderer asks the first component of an object that implements it.
/// </summary>
public interface IRenderPose
{
    bool TryGetRenderPose(out Vector3 position, out Quaternion rotation);
}
