using System.Collections;

namespace Marshfang.Platform.Scenes;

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
