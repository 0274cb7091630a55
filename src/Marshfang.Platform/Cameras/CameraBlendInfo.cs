namespace Marshfang.Platform.Cameras;

/// <summary>A blend in progress: what it comes from, where it goes, how far it is.</summary>
public readonly record struct CameraBlendInfo(VirtualCamera? From, VirtualCamera To, CameraBlendDefinition Definition, float Elapsed, float Weight);
