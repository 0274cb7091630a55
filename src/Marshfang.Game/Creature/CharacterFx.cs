using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Creature;

/// <summary>Effects of a creature: the ripple shown while it swims.</summary>
public sealed class CharacterFx : Component
{
    public ParticleSystem? SwimParticle;
}
