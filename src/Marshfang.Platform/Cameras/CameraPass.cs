/*
 * Tells CameraSystem.UpdateCameras which enabled cameras to update in a pass.
 */
namespace Marshfang.Platform.Cameras;

/// <summary>
/// SmartLate skips physics-driven cameras unless a target moved since their last update.
/// </summary>
internal enum CameraPass { All, SmartPhysics, SmartLate }
