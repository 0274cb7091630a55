using Marshfang.Platform.Content;

namespace Marshfang.Game.Creature;

/// <summary>
/// A pluggable ability of <see cref="CharacterController"/>: a shared asset that keeps no per-creature state
/// and works only through the controller it is given.
/// </summary>
public abstract class CharacterAbility : Asset
{
    public virtual void Init(CharacterController m_CharacterController) { }
    public virtual void Move(CharacterController m_CharacterController) { }
}
