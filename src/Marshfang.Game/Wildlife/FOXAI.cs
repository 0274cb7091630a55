/*
 * Fires an attack trigger on the first flee cue, idle when calm.
 */
namespace Marshfang.Game.Wildlife;

public sealed class FOXAI : SingletonAnimal<FOXAI>
{
    protected override void FirstFleeCue() { anim?.SetTrigger("Attack"); LogAttack(); }
    protected override void CalmCue() => anim?.SetBool("idle", true);
}
