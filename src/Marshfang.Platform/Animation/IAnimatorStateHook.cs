namespace Marshfang.Platform.Animation;

/// <summary>
/// Called by the animator as a state is entered, updated each frame it plays (also while fading in or out) and left.
/// On a cross-fade the destination is entered when the fade starts and the source is left when it ends;
/// an instant switch leaves the old state before entering the new one.
/// </summary>
public interface IAnimatorStateHook
{
    void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) { }
    void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
}
