using Marshfang.Platform.Animation;

namespace Marshfang.Game.Framework;

/// <summary>Sets an animator bool to false when its state is left.</summary>
public sealed class m_AnimatorExitBool : AnimatorStateBehaviour
{
    public string BoolString = "";

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(BoolString, false);
}
