/*
 * Faces the player and answers the first flee cue with an attack trigger.
 */
namespace Marshfang.Game.Wildlife;

public sealed class RhinoScript : SingletonAnimal<RhinoScript>
{
    protected override bool FacesPlayer => true;
    protected override void FirstFleeCue() { anim?.SetTrigger("Attack"); LogAttack(); }
    protected override void CalmCue() => anim?.SetBool("idle", true);
}
