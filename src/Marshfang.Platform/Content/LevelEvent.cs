using System.Reflection;

namespace Marshfang.Platform;

/// <summary>
/// A designer-wired list of calls: each names a target component, one of its public operations and an optional
/// fixed argument. Raising it runs the calls in order; a failing call is logged and the next one still runs.
/// </summary>
public sealed class LevelEvent
{
    private readonly List<LevelEventCall> _calls = new();

    public IReadOnlyList<LevelEventCall> Calls => _calls;
    public int Count => _calls.Count;

    public void Add(LevelEventCall call) => _calls.Add(call);

    /// <summary>Adds a call from code.</summary>
    public void AddListener(Action action) => _calls.Add(new LevelEventCall(action));

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i].Invoke();
    }
}

/// <summary>One bound call of a <see cref="LevelEvent"/>.</summary>
public sealed class LevelEventCall
{
    private readonly Action? _action;

    public LevelEventCall(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public LevelEventCall(Action action) => _action = action;

    public Component? Target { get; }
    public MethodInfo? Method { get; }
    public object? Argument { get; }

    public void Invoke()
    {
        try
        {
            if (_action != null) { _action(); return; }
            if (Target == null || Method == null) return;
            if (Target.IsDestroyed) return;
            Method.Invoke(Target, Method.GetParameters().Length == 0 ? null : new[] { Argument });
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            var log = Engine.Current?.Log;
            var text = $"Level event call {Target?.GetType().Name}.{Method?.Name} on '{(Target != null && Target.IsAttached ? Target.Name : "?")}' failed: {inner.GetType().Name}: {inner.Message}";
            if (log != null) log.Error(text); else Console.Error.WriteLine(text);
        }
    }

    public override string ToString() => Method == null ? "(code)" : $"{Target?.Name}:{Method.DeclaringType?.Name}.{Method.Name}({Argument})";
}
