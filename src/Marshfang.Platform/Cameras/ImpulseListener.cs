using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Cameras;

/// <summary>Put beside a virtual camera: the camera's output is shaken by impulses on <see cref="ChannelMask"/>, scaled by <see cref="Gain"/>.</summary>
public sealed class ImpulseListener : Component
{
    public float Gain = 1f;
    public int ChannelMask = ~0;
}
