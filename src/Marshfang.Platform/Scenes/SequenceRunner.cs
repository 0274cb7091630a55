using System.Collections;

namespace Marshfang.Platform.Scenes;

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
