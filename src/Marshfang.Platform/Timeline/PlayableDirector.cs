using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: binds its outputs to scene objects, advances time (double precision) in
/// scaled or unscaled time once per frame, evaluates every track and raises markers' signals. Setting
/// <see cref="time"/> jumps there and evaluates at once (markers passed by a jump are skipped unless retroactive).
/// </summary>
public sealed class PlayableDirector : Component
{
    public TimelineAsset? Timeline;
    public bool PlayOnAwake;
    public DirectorWrapMode ExtrapolationMode = DirectorWrapMode.None;
    public DirectorUpdateMode TimeUpdateMode = DirectorUpdateMode.GameTime;
    public List<TimelineBinding> Bindings = new();
    public List<TimelineReference> References = new();
    public List<TimelineSignal> Signals = new();

    private TimelineTrackPlayer?[] _players = Array.Empty<TimelineTrackPlayer?>();
    private TimelineAsset? _builtFor;
    private double _time;
    private double _lastEvaluated = -1;
    private bool _graphRunning;

    public PlayState state { get; private set; } = PlayState.Stopped;

    /// <summary>The timeline's length in seconds (0 without a timeline).</summary>
    public double duration => Timeline?.Length ?? 0;

    /// <summary>Current time in seconds. Setting it jumps: the tracks are evaluated there at once while playing or paused.</summary>
    public double time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0, Math.Max(0, duration));
            if (state != PlayState.Stopped) EvaluateAt(_time, jumped: true);
        }
    }

    /// <summary>Raised with the signal's name for every marker passed.</summary>
    public event Action<PlayableDirector, string>? SignalRaised;
    public event Action<PlayableDirector>? played;
    public event Action<PlayableDirector>? stopped;

    /// <summary>The track (output) names of the timeline, in its order.</summary>
    public IReadOnlyList<TimelineTrack> Outputs => Timeline?.Tracks ?? (IReadOnlyList<TimelineTrack>)Array.Empty<TimelineTrack>();

    protected internal override void Start()
    {
        if (PlayOnAwake && state == PlayState.Stopped) Play();
    }

    protected internal override void OnDisable()
    {
        // A deactivated director stops like a finished one, so its tracks let go of what they drive.
        if (state != PlayState.Stopped) Stop();
    }

    // ----- bindings -----

    /// <summary>Binds output <paramref name="stream"/> to <paramref name="value"/> (a component or a scene object).</summary>
    public void SetGenericBinding(string stream, object? value)
    {
        TimelineBinding? b = null;
        foreach (var x in Bindings) if (x != null && x.Stream == stream) { b = x; break; }
        if (b == null) { b = new TimelineBinding { Stream = stream }; Bindings.Add(b); }
        b.Target = value;
        if (value is GameObject go) { b.Object = go; b.Target = null; }
        for (int i = 0; i < _players.Length; i++)
            if (_players[i] != null && _players[i]!.Track.Name == stream) _players[i]!.Binding = value;
    }

    public object? GetGenericBinding(string stream)
    {
        foreach (var x in Bindings) if (x != null && x.Stream == stream) return x.Value;
        return null;
    }

    /// <summary>The scene object a clip names: a reference of this director, else an object path in the scene.</summary>
    public GameObject? ResolveReference(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var r in References) if (r != null && r.Name == name && GameObject.IsAlive(r.Object)) return r.Object;
        return Engine.Scenes.FindPath(name);
    }

    // ----- playback -----

    public void Play()
    {
        if (Timeline == null) { Engine.Log.Warning($"{this}: no timeline to play.", GameObject); return; }
        if (!GameObject.ActiveInHierarchy || !Enabled) { Engine.Log.Warning($"{this}: cannot play while inactive.", GameObject); return; }
        if (state == PlayState.Playing) return;
        if (!_graphRunning) StartGraph();
        state = PlayState.Playing;
        played?.Invoke(this);
        EvaluateAt(_time, jumped: true);
    }

    public void Pause()
    {
        if (state == PlayState.Playing) state = PlayState.Paused;
    }

    public void Resume()
    {
        if (state == PlayState.Paused) state = PlayState.Playing;
    }

    /// <summary>Stops playback: the tracks let go (post-playback states, cameras back), the time returns to 0.</summary>
    public void Stop()
    {
        if (state == PlayState.Stopped && !_graphRunning) return;
        state = PlayState.Stopped;
        StopGraph();
        _time = 0;
        _lastEvaluated = -1;
        stopped?.Invoke(this);
    }

    /// <summary>Evaluates the tracks at the current time without advancing it.</summary>
    public void Evaluate()
    {
        if (!_graphRunning) StartGraph();
        EvaluateAt(_time, jumped: true);
    }

    protected internal override void Update()
    {
        if (state != PlayState.Playing || TimeUpdateMode == DirectorUpdateMode.Manual) return;
        Advance(TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> (what each frame does; manual timing calls it itself).</summary>
    public void Advance(double seconds)
    {
        if (state != PlayState.Playing || Timeline == null) return;
        double d = duration;
        double next = _time + Math.Max(0, seconds);
        if (next < d || d <= 0 && ExtrapolationMode == DirectorWrapMode.Hold)
        {
            _time = next;
            EvaluateAt(_time, jumped: false);
            return;
        }
        switch (ExtrapolationMode)
        {
            case DirectorWrapMode.Hold:
                _time = d;
                EvaluateAt(d, jumped: false);
                break;
            case DirectorWrapMode.Loop:
                EvaluateAt(d, jumped: false);
                _time = d > 0 ? next % d : 0;
                _lastEvaluated = -1;
                EvaluateAt(_time, jumped: false);
                break;
            default:
                _time = d;
                EvaluateAt(d, jumped: false);
                Stop();
                break;
        }
    }

    private void StartGraph()
    {
        var tl = Timeline!;
        if (_builtFor != tl || _players.Length != tl.Tracks.Count)
        {
            _players = new TimelineTrackPlayer?[tl.Tracks.Count];
            for (int i = 0; i < _players.Length; i++)
            {
                var track = tl.Tracks[i];
                if (track == null) continue;
                var p = TimelineTrackTypes.Create(track.Type);
                if (p == null)
                {
                    Engine.Log.Warning($"{this}: track '{track.Name}' has the unknown type '{track.Type}' and is left out.", GameObject);
                    continue;
                }
                p.Track = track;
                p.Director = this;
                _players[i] = p;
            }
            _builtFor = tl;
        }
        foreach (var p in _players)
        {
            if (p == null) continue;
            p.Binding = GetGenericBinding(p.Track.Name);
            p.OnGraphStart();
        }
        _graphRunning = true;
        _lastEvaluated = -1;
    }

    private void StopGraph()
    {
        if (!_graphRunning) return;
        _graphRunning = false;
        foreach (var p in _players) p?.OnGraphStop();
    }

    private void EvaluateAt(double t, bool jumped)
    {
        if (!_graphRunning) return;
        var players = _players;
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (p == null || p.Track.Muted) continue;
            try { p.Evaluate(t, jumped); }
            catch (Exception ex) { Engine.Log.Error($"{this}: track '{p.Track.Name}' failed: {ex.GetType().Name}: {ex.Message}", GameObject); }
            // What a track did may have stopped this director (an object it showed switched the director off):
            // the tracks have let go, and none may take hold again.
            if (!_graphRunning) return;
        }
        RaiseMarkers(_lastEvaluated, t, jumped);
        _lastEvaluated = t;
    }

    private void RaiseMarkers(double from, double to, bool jumped)
    {
        var tracks = Timeline!.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track == null || track.Muted) continue;
            var markers = track.Markers;
            for (int m = 0; m < markers.Count; m++)
            {
                var mk = markers[m];
                // Passed markers: (from, to], and a marker at 0 on the first evaluation.
                bool passed = mk.Time <= to && (mk.Time > from || (from < 0 && mk.Time <= to));
                if (!passed) continue;
                if (jumped && from >= 0 && !mk.Retroactive && mk.Time < to) continue;
                RaiseSignal(mk.Signal);
            }
        }
    }

    private void RaiseSignal(string name)
    {
        for (int i = 0; i < Signals.Count; i++)
            if (Signals[i] != null && Signals[i].Name == name) Signals[i].Event.Invoke();
        SignalRaised?.Invoke(this, name);
    }
}
