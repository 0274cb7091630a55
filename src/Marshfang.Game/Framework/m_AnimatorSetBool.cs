using Marshfang.Platform.Animation;

namespace Marshfang.Game.Framework;

/// <summary>Sets an animator bool when its state is entered, on every frame in it, and when it is left.</summary>
public sealed class m_AnimatorSetBool : AnimatorStateBehaviour
{
    public string BoolString = "StickToGround";
    public bool BoolEnterValue;
    public bool BoolUpdate;
    public bool BoolExitValue;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, BoolEnterValue);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, BoolUpdate);
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, BoolExitValue);
}
