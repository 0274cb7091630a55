namespace Marshfang.Platform.Animation;

/// <summary>
/// A way out of a state. It fires when all its conditions hold and, with an exit time, when the state's normalised
/// time passes <see cref="ExitTime"/> (below 1: once per loop at that fraction; 1 or more: from then on).
/// The cross-fade lasts <see cref="Duration"/> seconds and the destination starts at <see cref="Offset"/> (normalised).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }
    public float Duration { get; private set; } = 0.25f;
    public float Offset { get; private set; }

    /// <summary>Any-state transitions only: may fire while the destination is already playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal int[] ParameterIndices = Array.Empty<int>();

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Shorthand for a bool or trigger that must be set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition WhenNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition AtExitTime(float normalizedExitTime)
    {
        HasExitTime = true;
        ExitTime = normalizedExitTime;
        return this;
    }

    public AnimatorTransition Over(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition StartingAt(float normalizedOffset)
    {
        Offset = normalizedOffset;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }
}
