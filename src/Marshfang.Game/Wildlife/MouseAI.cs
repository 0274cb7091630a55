/*
 * Picks a mouse's flee and calm clips, and pins it to the player's mouth when caught.
 */
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

public sealed class MouseAI : StartedAnimal
{
    protected override string? FleeState => "ramAttack";
    protected override void FirstFleeCue() => PlayFleeCue("Base.run", 0, 0.25f);
    protected override void SecondFleeCue() { PlayFleeCue("run"); PlayFleeCue("ramAttack"); }
    protected override void CalmCue() => anim?.Play("walk");

    /// <summary>Fixes the mouse in the crocodile's mouth; its behaviour stops.</summary>
    public void CatchMouse()
    {
        // Agent, body and collider go before the parenting, so that navigation and physics do not
        // pull the mouse away from the mouth.
        if (agent != null) agent.Enabled = false;
        if (rb != null) GameObject.Destroy(rb);
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        var mouth = player?.Find("Mouth");
        // With no player or no Mouth child, caught stays unset and the mouse keeps its place.
        if (mouth == null) return;
        Transform.SetParent(mouth, worldPositionStays: false);
        Transform.SetPositionAndRotation(mouth.Position, mouth.Rotation);
        caught = true;
        Debug.Log("caught: " + "True");
    }
}
