using System.Collections;

namespace Marshfang.Platform;

/// <summary>Something a timed sequence can wait on.</summary>
public interface IWait
{
    /// <summary>Called once per frame after the one in which the wait began; true while the sequence must keep waiting.</summary>
    bool KeepWaiting(Engine engine);
}

/// <summary>Waits a number of seconds of scaled time, and at least one frame. Nothing advances while the time scale is 0.</summary>
public sealed class WaitForSeconds : IWait
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal double ResumeAt;

    public bool KeepWaiting(Engine engine)
    {
        return engine.Time.TimeSinceStart < ResumeAt - 1e-9;
    }
}

/// <summary>Waits a number of seconds of unscaled (real) time, and at least one frame.</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal double ResumeAt;

    public bool KeepWaiting(Engine engine)
    {
        return engine.Time.UnscaledTimeSinceStart < ResumeAt - 1e-9;
    }
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting(Engine engine) => !_condition();
}

/// <summary>A running timed sequence. Stops by itself when its routine ends or its owner is deactivated or destroyed.</summary>
public sealed class Sequence : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    internal IWait? Waiting;
    internal int YieldFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    bool IWait.KeepWaiting(Engine engine) => IsRunning;

    /// <summary>Advances the routine until it yields something to wait for, or ends.</summary>
    internal void Advance(Engine engine)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                // A failing sequence ends; the game goes on.
                IsRunning = false;
                engine.Log.Error($"Timed sequence of {Owner} failed: {ex.GetType().Name}: {ex.Message}", Owner.IsAttached ? Owner.GameObject : null);
                return;
            }
            if (!IsRunning) return;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Waiting = null;
                    YieldFrame = engine.Time.FrameCount;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait wait:
                    Waiting = wait;
                    YieldFrame = engine.Time.FrameCount;
                    PrimeWait(engine, wait);
                    return;
                default:
                    // Any other value waits one frame.
                    Waiting = null;
                    YieldFrame = engine.Time.FrameCount;
                    return;
            }
        }
    }

    private static void PrimeWait(Engine engine, IWait wait)
    {
        // Timed waits count from the moment of the yield.
        if (wait is WaitForSeconds ws) ws.ResumeAt = engine.Time.TimeSinceStart + ws.Seconds;
        else if (wait is WaitForSecondsRealtime wr) wr.ResumeAt = engine.Time.UnscaledTimeSinceStart + wr.Seconds;
    }
}

/// <summary>All timed sequences of one engine, stepped once per frame.</summary>
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Timed sequence not started: '{owner.Name}' is inactive or destroyed.", owner.GameObject);
            s.Stop();
            return s;
        }
        s.Advance(_engine);
        if (s.IsRunning) _running.Add(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during this pass resume from the next frame.</summary>
    internal void Step()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (s.Owner.IsDestroyed || !s.Owner.GameObject.ActiveInHierarchy) { s.Stop(); continue; }
            if (s.YieldFrame == _engine.Time.FrameCount) continue; // yielded this frame: resumes next frame at the earliest
            if (s.Waiting != null && s.Waiting.KeepWaiting(_engine)) continue;
            s.Waiting = null;
            s.Advance(_engine);
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }
}
