/*
 * Raises its trigger on each alarmed frame and its bool on each calm one.
 */
namespace Marshfang.Game.Wildlife;

public sealed class StagAI2 : SingletonAnimal<StagAI2>
{
    protected override void FirstFleeCue() { anim?.SetTrigger("AttackStag"); LogAttack(); }
    protected override void CalmCue() => anim?.SetBool("idleStag", true);
}
