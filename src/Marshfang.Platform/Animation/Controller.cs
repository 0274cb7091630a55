namespace Marshfang.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value (bools and triggers: 0 or 1).</summary>
    public float DefaultValue { get; }
    internal int Index;
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a bool or trigger is set (If) or clear (IfNot), or a number compares with a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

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

public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<IAnimatorStateHook> _hooks = new();

    internal AnimatorState(AnimatorLayer layer, string name, Motion? motion)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
        FullPath = layer.Name + "." + name;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath { get; }
    public Motion? Motion { get; set; }

    /// <summary>Playback rate multiplier.</summary>
    public float Speed { get; set; } = 1f;
    public string Tag { get; set; } = "";
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Hooks shared by every animator that runs this controller.</summary>
    public IReadOnlyList<IAnimatorStateHook> Hooks => _hooks;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Layer != Layer) throw new ArgumentException($"state '{FullPath}': a transition cannot lead to another layer's state '{destination.FullPath}'");
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        Layer.Controller.Invalidate();
        return t;
    }

    public AnimatorState AddHook(IAnimatorStateHook hook)
    {
        _hooks.Add(hook);
        return this;
    }

    public override string ToString() => FullPath;
}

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

/// <summary>
/// A state machine description shared by every animator that runs it: parameters, layers, states and transitions.
/// Run-time values (parameter values, current states, times) live in each <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = new();
    private bool _compiled;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Bumped on every structural change; animators rebind when it moves.</summary>
    public int Version { get; private set; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'");
        var p = new AnimatorParameter(name, type, defaultValue) { Index = _parameters.Count };
        _parameters.Add(p);
        _byName[name] = p;
        Invalidate();
        return p;
    }

    public AnimatorController Float(string name, float defaultValue = 0f) { AddParameter(name, AnimatorParameterType.Float, defaultValue); return this; }
    public AnimatorController Int(string name, int defaultValue = 0) { AddParameter(name, AnimatorParameterType.Int, defaultValue); return this; }
    public AnimatorController Bool(string name, bool defaultValue = false) { AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0); return this; }
    public AnimatorController Trigger(string name) { AddParameter(name, AnimatorParameterType.Trigger); return this; }

    public AnimatorParameter? FindParameter(string name) => _byName.TryGetValue(name, out var p) ? p : null;

    public AnimatorLayer AddLayer(string name)
    {
        foreach (var l in _layers) if (l.Name == name) throw new ArgumentException($"controller '{Name}' already has a layer '{name}'");
        var layer = new AnimatorLayer(this, name, _layers.Count);
        _layers.Add(layer);
        Invalidate();
        return layer;
    }

    public AnimatorLayer? FindLayer(string name)
    {
        foreach (var l in _layers) if (l.Name == name) return l;
        return null;
    }

    /// <summary>
    /// Finds a state by short name ("run", on the first layer that holds one) or full path ("Base.run"); with
    /// <paramref name="layer"/> ≥ 0 only that layer counts.
    /// </summary>
    public AnimatorState? FindState(string name, int layer = -1)
    {
        int dot = name.IndexOf('.');
        if (dot >= 0)
        {
            var layerName = name.AsSpan(0, dot);
            var stateName = name.AsSpan(dot + 1); // no substring: flee cues play "Layer.State" names every frame
            for (int i = 0; i < _layers.Count; i++)
            {
                if (layer >= 0 && i != layer) continue;
                if (!layerName.SequenceEqual(_layers[i].Name)) continue;
                return _layers[i].FindState(stateName);
            }
            return null;
        }
        if (layer >= 0) return layer < _layers.Count ? _layers[layer].FindState(name) : null;
        foreach (var l in _layers)
        {
            var s = l.FindState(name);
            if (s != null) return s;
        }
        return null;
    }

    internal void Invalidate()
    {
        _compiled = false;
        Version++;
    }

    /// <summary>Resolves condition parameters; a condition on an unknown parameter or of the wrong kind is refused.</summary>
    internal void Compile()
    {
        if (_compiled) return;
        foreach (var layer in _layers)
        {
            foreach (var t in layer.AnyStateTransitions) CompileTransition(t, "any state of " + layer.Name);
            foreach (var s in layer.States)
                foreach (var t in s.Transitions) CompileTransition(t, s.FullPath);
        }
        _compiled = true;
    }

    private void CompileTransition(AnimatorTransition t, string from)
    {
        var idx = new int[t.Conditions.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            var c = t.Conditions[i];
            var p = FindParameter(c.Parameter) ?? throw new InvalidOperationException(
                $"controller '{Name}': transition {from} -> {t.Destination.FullPath} tests unknown parameter '{c.Parameter}'");
            bool flag = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool flagMode = c.Mode is ConditionMode.If or ConditionMode.IfNot;
            if (flag != flagMode)
                throw new InvalidOperationException($"controller '{Name}': transition {from} -> {t.Destination.FullPath}: condition {c.Mode} does not suit {p.Type} parameter '{p.Name}'");
            idx[i] = p.Index;
        }
        t.ParameterIndices = idx;
    }
}
