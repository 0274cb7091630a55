using Marshfang.Platform.Animation;

namespace Marshfang.Game.Art.Creatures;

/// <summary>Sets an animator bool while its state plays: <see cref="Value"/> on enter, the opposite on exit.</summary>
public sealed class BoolWhileInState : IAnimatorStateHook
{
    public BoolWhileInState(string parameter, bool value = true, bool clearOnExit = true)
    {
        Parameter = parameter;
        Value = value;
        ClearOnExit = clearOnExit;
    }

    public string Parameter { get; }
    public bool Value { get; }
    public bool ClearOnExit { get; }

    public void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => animator.SetBool(Parameter, Value);

    public void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        if (ClearOnExit) animator.SetBool(Parameter, !Value);
    }
}
