using Marshfang.Platform.Cameras;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Cameras;

/// <summary>Switches the camera brain's update timing from a level event.</summary>
public sealed class CameraUpdateChanger : Component
{
    public CameraUpdateMethod m_UpdateMethod;

    public void ChangeCameraUpdateMode() => CameraManager.Instance?.ChangeCameraUpdateMode(m_UpdateMethod);
}
