using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Cameras;

/// <summary>
/// Emits camera shakes. An impulse's offset in metres is its velocity × <see cref="Amplitude"/>, oscillating at
/// <see cref="Frequency"/> and dying away over <see cref="Duration"/> seconds. Virtual cameras with an
/// <see cref="ImpulseListener"/> on a shared channel feel it.
/// </summary>
public sealed class ImpulseSource : Component
{
    /// <summary>Direction and size of an impulse emitted without a velocity.</summary>
    public Vector3 DefaultVelocity = new(0f, -1f, 0f);

    /// <summary>Metres of shake per unit of velocity.</summary>
    public float Amplitude = 0.25f;

    public float Frequency = 12f;
    public float Duration = 0.5f;

    /// <summary>Beyond this distance from the source listeners feel nothing; 0 shakes every listener fully.</summary>
    public float DissipationDistance;

    public int ChannelMask = 1;

    /// <summary>Emits the default impulse at this object's position.</summary>
    public void GenerateImpulse() => GenerateImpulseAt(Transform.Position, DefaultVelocity);

    /// <summary>Emits the default impulse scaled by <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force) => GenerateImpulseAt(Transform.Position, DefaultVelocity * force);

    /// <summary>Emits an impulse with <paramref name="velocity"/> (direction and size) at this object's position.</summary>
    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseAt(Transform.Position, velocity);

    public void GenerateImpulseAt(Vector3 position, Vector3 velocity) =>
        CameraSystem.For(Engine).Impulses.Add(position, velocity * Amplitude, Engine.Time.TimeSinceStart, Duration, Frequency,
            DissipationDistance, ChannelMask);
}
