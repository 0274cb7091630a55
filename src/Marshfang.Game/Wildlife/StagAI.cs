/*
 * Signals alarm by trigger and calm by bool; the controller's transitions pick the states.
 */
namespace Marshfang.Game.Wildlife;

public sealed class StagAI : SingletonAnimal<StagAI>
{
    protected override void FirstFleeCue() { anim?.SetTrigger("Run"); LogAttack(); }
    protected override void CalmCue() => anim?.SetBool("Walk", true);
}
