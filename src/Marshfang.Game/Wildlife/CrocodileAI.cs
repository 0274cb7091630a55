/*
 * Plugs a bite into StartedAnimal's flee cues and a walk into its calm cue.
 */
namespace Marshfang.Game.Wildlife;

public sealed class CrocodileAI : StartedAnimal
{
    protected override bool FacesPlayer => true;
    protected override string? FleeState => "BiteForward";
    /// <summary>
    /// "BaseLayer" must match the layer name CreatureFactory gives the RivalCrocodile controller.
    /// </summary>
    protected override void FirstFleeCue() => PlayFleeCue("BaseLayer.BiteForward", 0, 0.3f);
    protected override void SecondFleeCue() => PlayFleeCue("BiteForward");
    protected override void CalmCue() => anim?.Play("walk");
}
