namespace Marshfang.Platform.Rendering;

/// <summary>Which way the ribbon faces: towards the camera, or along the object's local Z axis.</summary>
public enum LineAlignment { View, TransformZ }
