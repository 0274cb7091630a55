/*
 * Sets both agent speeds to zero and answers the first flee cue with an attack trigger and a log
 * call.
 */
namespace Marshfang.Game.Wildlife;

public sealed class ElephantAI : SingletonAnimal<ElephantAI>
{
    public ElephantAI() { agentNormalSpeed = 0f; agentRunSpeed = 0f; }
    protected override bool FacesPlayer => true;
    protected override void FirstFleeCue() { anim?.SetTrigger("Attack"); LogAttack(); }
    protected override void CalmCue() => anim?.SetBool("idle", true);
}
