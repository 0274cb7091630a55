/*
 * Turns flee and calm cues into animator clips plus two opposite flags, Bite and Walk.
 */
namespace Marshfang.Game.Wildlife;

public sealed class EnemyAttack : StartedAnimal
{
    protected override bool FacesPlayer => true;
    protected override string? FleeState => "run";
    protected override void FirstFleeCue()
    {
        PlayFleeCue("Base.ramAttack", 0, 0.25f);
        PlayFleeCue("Base.run", 0, 0.25f);
        anim?.SetBool("Bite", true);
        anim?.SetBool("Walk", false);
    }
    protected override void SecondFleeCue() { PlayFleeCue("ramAttack"); PlayFleeCue("run"); }
    protected override void CalmCue()
    {
        // Both flags are written in either cue because an animator bool keeps its value until it
        // is set again.
        anim?.Play("idle1");
        anim?.SetBool("Walk", true);
        anim?.SetBool("Bite", false);
    }
}
