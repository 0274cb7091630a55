/*
 * Holds one call, either a delegate added from code or a component's method with a fixed argument,
 * and runs it. The constructor settles the form, and IsRuntime reads it from whether the delegate
 * is set. Invoke logs an exception instead of passing it on, so a LevelEvent can continue with its
 * next call.
 */
using System.Reflection;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Content;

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

    /// <summary>True for a listener added from code; false for a call wired in a content file.</summary>
    public bool IsRuntime => _action != null;

    internal Action? Action => _action;

    public Component? Target { get; }
    public MethodInfo? Method { get; }
    public object? Argument { get; }

    public void Invoke()
    {
        try
        {
            if (_action != null) { _action(); return; }
            if (Target == null || Method == null) return;
            // An event can outlive the component it was wired to; such a call is skipped without a
            // log line.
            if (Target.IsDestroyed) return;
            Method.Invoke(Target, Method.GetParameters().Length == 0 ? null : new[] { Argument });
        }
        catch (Exception ex)
        {
            // Reflection wraps what the method throws, so the inner exception is the one worth
            // logging.
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            var log = Engine.Current?.Log;
            var text = $"Level event call {Target?.GetType().Name}.{Method?.Name} on '{(Target != null && Target.IsAttached ? Target.Name : "?")}' failed: {inner.GetType().Name}: {inner.Message}";
            if (log != null) log.Error(text); else Console.Error.WriteLine(text);
        }
    }

    public override string ToString() => Method == null ? "(code)" : $"{Target?.Name}:{Method.DeclaringType?.Name}.{Method.Name}({Argument})";
}
