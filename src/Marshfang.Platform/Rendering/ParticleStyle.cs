namespace Marshfang.Platform.Rendering;

/// <summary>
/// Built-in looks for particles: all are camera-facing billboards except ripples, which lie flat, and tracks,
/// footprints laid along each particle's own <see cref="Particle.Orientation"/> (its local X and Y span the print, its -Z is the ground's normal).
/// </summary>
public enum ParticleStyle { Dust, Splash, Blood, Ripple, Trail, Track }
