using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

/// <summary>
/// A component that hooks one state of an animator: it is told when the state is entered, updated each frame it
/// plays and left. It attaches to <see cref="animator"/> (or the first animator on its object or above it) while
/// it is enabled. <see cref="state"/> is a state name or a full path ("Base.Jump").
/// </summary>
public abstract class AnimatorStateBehaviour : Component, IAnimatorStateHook
{
    public string state = "";
    public Animator? animator;

    private Animator? _attached;

    protected internal override void OnEnable()
    {
        _attached = animator ?? GetComponentInParent<Animator>(true);
        if (_attached != null && state.Length > 0) _attached.AddStateHook(state, this);
    }

    protected internal override void OnDisable()
    {
        _attached?.RemoveStateHook(this);
        _attached = null;
    }

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
}
