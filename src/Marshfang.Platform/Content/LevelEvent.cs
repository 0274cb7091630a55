namespace Marshfang.Platform.Content;

/// <summary>
/// A designer-wired list of calls: each names a target component, one of its public operations and an optional
/// fixed argument. Raising it runs the calls in order; a failing call is logged and the next one still runs.
/// </summary>
public sealed class LevelEvent
{
    private readonly List<LevelEventCall> _calls = new();
    private LevelEventCall[] _snapshot = Array.Empty<LevelEventCall>();
    private bool _dirty;

    public IReadOnlyList<LevelEventCall> Calls => _calls;
    public int Count => _calls.Count;

    /// <summary>How many calls were added from code at run time (the rest are wired in a content file).</summary>
    public int RuntimeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _calls.Count; i++) if (_calls[i].IsRuntime) n++;
            return n;
        }
    }

    public void Add(LevelEventCall call) { _calls.Add(call); _dirty = true; }

    /// <summary>Adds a call from code (a run-time listener).</summary>
    public void AddListener(Action action) => Add(new LevelEventCall(action));

    /// <summary>Removes the run-time listener <paramref name="action"/> (its last addition); wired calls stay.</summary>
    public void RemoveListener(Action action)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].IsRuntime && _calls[i].Action == action) { _calls.RemoveAt(i); _dirty = true; return; }
    }

    /// <summary>Gives the wired call at <paramref name="index"/> another fixed argument (a text's key in place of its words).</summary>
    public void SetArgument(int index, object? argument)
    {
        var c = _calls[index];
        if (c.IsRuntime || c.Target == null || c.Method == null) throw new InvalidOperationException("only a wired call has an argument");
        _calls[index] = new LevelEventCall(c.Target, c.Method, argument);
        _dirty = true;
    }

    /// <summary>Removes every listener added from code at run time; the calls wired in a content file stay.</summary>
    public void RemoveAllListeners()
    {
        if (_calls.RemoveAll(static c => c.IsRuntime) > 0) _dirty = true;
    }

    /// <summary>Runs the calls as they stood when the event was raised: a call that adds or removes listeners changes the next raise only.</summary>
    public void Invoke()
    {
        if (_calls.Count == 0) return;
        if (_dirty || _snapshot.Length != _calls.Count)
        {
            _snapshot = _calls.ToArray();
            _dirty = false;
        }
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++) calls[i].Invoke();
    }
}
