/*
 * Builds a state machine description and checks it before animators use it. AddParameter and
 * AddLayer extend the lists here, while layers and states report their own structural edits
 * through Invalidate, which clears the compiled flag and raises Version. Compile then walks the
 * layers, matches conditions and speed parameters against the declared parameters, and stores the
 * resolved indices in each transition. It has to run before those indices are read, because a new
 * transition starts with an empty array.
 */
namespace Marshfang.Platform.Animation;

/// <summary>
/// A state machine description shared by every animator that runs it: parameters, layers, states and transitions.
/// Run-time values (parameter values, current states, times) live in each <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// Holds the same objects as _parameters, keyed by exact, case-sensitive name.
    /// </summary>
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
        // The index is the list position, taken before the add, so the first parameter gets 0.
        // Parameters are only appended, so indices stored in transitions stay valid.
        var p = new AnimatorParameter(name, type, defaultValue) { Index = _parameters.Count };
        _parameters.Add(p);
        _byName[name] = p;
        Invalidate();
        return p;
    }

    public AnimatorController Float(string name, float defaultValue = 0f) { AddParameter(name, AnimatorParameterType.Float, defaultValue); return this; }
    public AnimatorController Int(string name, int defaultValue = 0) { AddParameter(name, AnimatorParameterType.Int, defaultValue); return this; }
    /// <summary>
    /// The default is stored as a number: 1 for true, 0 for false.
    /// </summary>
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
        // "Base.run" splits at index 4 into "Base" and "run". AddState refuses names with a dot,
        // so a dotted name can only be a path.
        int dot = name.IndexOf('.');
        if (dot >= 0)
        {
            var layerName = name.AsSpan(0, dot);
            var stateName = name.AsSpan(dot + 1); // no substring: flee cues play "Layer.State" names every frame
            for (int i = 0; i < _layers.Count; i++)
            {
                // With an explicit layer, a path that names another layer finds nothing.
                if (layer >= 0 && i != layer) continue;
                if (!layerName.SequenceEqual(_layers[i].Name)) continue;
                // AddLayer keeps layer names unique, so the search ends here even when the state
                // is missing.
                return _layers[i].FindState(stateName);
            }
            return null;
        }
        // A layer index past the end gives null, not an exception.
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
        // Repeated calls cost nothing until Invalidate clears the flag.
        if (_compiled) return;
        foreach (var layer in _layers)
        {
            foreach (var t in layer.AnyStateTransitions) CompileTransition(t, "any state of " + layer.Name);
            foreach (var s in layer.States)
            {
                foreach (var t in s.Transitions) CompileTransition(t, s.FullPath);
                // An unknown parameter yields null, which also differs from Float, so it is
                // refused here too.
                if (s.SpeedParameter is string speed && FindParameter(speed)?.Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException($"controller '{Name}': state {s.FullPath} takes its speed from '{speed}', which is not a float parameter");
            }
        }
        // Reached only when everything passed; after an exception the next call checks again.
        _compiled = true;
    }

    private void CompileTransition(AnimatorTransition t, string from)
    {
        // Runs parallel to Conditions: entry i is the parameter index for condition i.
        var idx = new int[t.Conditions.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            var c = t.Conditions[i];
            var p = FindParameter(c.Parameter) ?? throw new InvalidOperationException(
                $"controller '{Name}': transition {from} -> {t.Destination.FullPath} tests unknown parameter '{c.Parameter}'");
            bool flag = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool flagMode = c.Mode is ConditionMode.If or ConditionMode.IfNot;
            // Flags take only If and IfNot, and numbers only the other modes: If on a Float
            // parameter gives false against true and throws.
            if (flag != flagMode)
                throw new InvalidOperationException($"controller '{Name}': transition {from} -> {t.Destination.FullPath}: condition {c.Mode} does not suit {p.Type} parameter '{p.Name}'");
            idx[i] = p.Index;
        }
        // Assigned once all conditions have resolved, so a failure leaves the previous array in
        // place.
        t.ParameterIndices = idx;
    }
}
