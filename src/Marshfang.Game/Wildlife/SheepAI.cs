/*
 * Drives the animator by state plays: while alarmed the base holds them back once layer 0 is in
 * "run".
 */
namespace Marshfang.Game.Wildlife;

public sealed class SheepAI : StartedAnimal
{
    protected override string? FleeState => "run";
    protected override void FirstFleeCue()
    {
        PlayFleeCue("Base.ramAttack", 0, 0.25f);
        PlayFleeCue("Base.run", 0, 0.25f);
    }
    protected override void SecondFleeCue() => PlayFleeCue("run");
    protected override void CalmCue() => anim?.Play("idle1");
}
