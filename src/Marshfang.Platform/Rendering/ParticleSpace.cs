using System.Numerics;

namespace Marshfang.Platform;

public enum ParticleSpace { World, Local }
