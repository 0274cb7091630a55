namespace Marshfang.Platform.Animation;

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in (the first one added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>How much this layer overrides the layers below (layer 0 always counts fully).</summary>
    public float DefaultWeight { get; set; } = 1f;

    /// <summary>Bones this layer drives; null: every bone its clips animate.</summary>
    public HashSet<string>? Mask { get; set; }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('.')) throw new ArgumentException($"layer '{Name}': state name '{name}' must be non-empty and contain no '.'");
        if (FindState(name) != null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'");
        var s = new AnimatorState(this, name, motion);
        _states.Add(s);
        DefaultState ??= s;
        Controller.Invalidate();
        return s;
    }

    public AnimatorState? FindState(string name) => FindState(name.AsSpan());

    public AnimatorState? FindState(ReadOnlySpan<char> name)
    {
        foreach (var s in _states) if (name.SequenceEqual(s.Name)) return s;
        return null;
    }

    /// <summary>A transition that may fire from whichever state plays.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Layer != this) throw new ArgumentException($"layer '{Name}': any-state transition to another layer's state '{destination.FullPath}'");
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        Controller.Invalidate();
        return t;
    }
}
