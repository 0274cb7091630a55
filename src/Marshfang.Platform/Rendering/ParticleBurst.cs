using Marshfang.Platform.Content;

namespace Marshfang.Platform.Rendering;

/// <summary>A number of particles emitted at a time after the system starts playing.</summary>
public sealed class ParticleBurst
{
    [Range(0, 3600)] public float time;
    [Range(0, ParticleSystem.MaxParticlesLimit)] public int count = 10;
}
