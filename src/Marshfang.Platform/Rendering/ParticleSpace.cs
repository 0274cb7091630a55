/*
 * Names the space a ParticleSystem is set to, World by default.
 */
namespace Marshfang.Platform.Rendering;

public enum ParticleSpace { World, Local }
