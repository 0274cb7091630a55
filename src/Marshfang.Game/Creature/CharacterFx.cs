using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>Effects of a creature: the ripple shown while it swims.</summary>
public sealed class CharacterFx : Component
{
    public ParticleSystem? SwimParticle;
}
