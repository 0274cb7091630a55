using System.Numerics;

namespace Marshfang.Platform;

/// <summary>
/// A timeline: tracks of clips and markers on one time axis, loaded from assets/NAME.json
/// (<c>{"type": "TimelineAsset", "fields": {...}}</c>). Each track names the output (stream) a director binds to
/// an object; its <see cref="TimelineTrack.Type"/> picks the player that evaluates it (see
/// <see cref="TimelineTrackTypes"/>). Scene objects inside clips (cameras, destinations) are named through the
/// director's references.
/// </summary>
public sealed class TimelineAsset : Asset
{
    /// <summary>Length in seconds; 0 means the end of the last clip or marker.</summary>
    public double Duration;

    public List<TimelineTrack> Tracks = new();

    /// <summary>The playing length: <see cref="Duration"/> when set, else where the last clip or marker ends.</summary>
    public double Length
    {
        get
        {
            if (Duration > 0) return Duration;
            double end = 0;
            foreach (var t in Tracks)
            {
                if (t == null) continue;
                foreach (var c in t.Clips) if (c != null) end = Math.Max(end, c.Start + c.Duration);
                foreach (var m in t.Markers) if (m != null) end = Math.Max(end, m.Time);
            }
            return end;
        }
    }
}

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum ActivationPostPlayback { Inactive, Active, Revert, LeaveAsIs }

/// <summary>Easing between the keys of a transform path.</summary>
public enum TimelineEase { Linear, EaseIn, EaseOut, EaseInOut }

/// <summary>One track: its type, the output name it binds by, its clips and markers.</summary>
public sealed class TimelineTrack
{
    /// <summary>"Animation", "Transform", "Activation", "Camera", "Signal", "Audio", or a type game code registered.</summary>
    public string Type = "";

    /// <summary>The output (stream) name bindings are set by.</summary>
    public string Name = "";

    public bool Muted;
    public List<TimelineClip> Clips = new();
    public List<TimelineMarker> Markers = new();

    /// <summary>Activation tracks: the object's state after the timeline stops.</summary>
    public ActivationPostPlayback PostPlayback = ActivationPostPlayback.Inactive;
}

/// <summary>A clip on a track. Which fields count depends on the track's type.</summary>
public sealed class TimelineClip
{
    public string Name = "";
    public double Start;
    public double Duration = 1;

    /// <summary>Seconds over which the clip's weight rises from 0 at its start and falls to 0 at its end.</summary>
    public double EaseIn, EaseOut;

    /// <summary>Animation clips: seconds into the source clip at the clip's start, and the playing speed.</summary>
    public double ClipIn;
    public float Speed = 1f;

    /// <summary>Animation tracks: the state or clip name in the bound animator's state machine.</summary>
    public string Animation = "";

    /// <summary>Transform tracks: the path, keys at seconds from the clip's start.</summary>
    public List<TimelineKey> Keys = new();

    /// <summary>Camera tracks: the reference name of the virtual camera shown during the clip.</summary>
    public string Camera = "";

    /// <summary>Custom tracks: the reference name of a scene object the clip acts on (a destination).</summary>
    public string Target = "";

    /// <summary>Audio tracks: the sound's name and volume.</summary>
    public string Sound = "";
    public float Volume = 1f;

    public double End => Start + Duration;

    /// <summary>The clip's weight at timeline time <paramref name="t"/>: 0 outside, ramps over the ease times.</summary>
    public float WeightAt(double t)
    {
        if (t < Start || t > End || Duration <= 0) return 0f;
        double w = 1;
        if (EaseIn > 0 && t < Start + EaseIn) w = Math.Min(w, (t - Start) / EaseIn);
        if (EaseOut > 0 && t > End - EaseOut) w = Math.Min(w, (End - t) / EaseOut);
        return (float)Math.Clamp(w, 0, 1);
    }
}

/// <summary>A point of a transform path: where and how the object stands at a time.</summary>
public sealed class TimelineKey
{
    public double Time;
    public Vector3 Position;

    /// <summary>Euler degrees (as in scene files).</summary>
    public Vector3 Rotation;

    /// <summary>Easing of the segment that ends at this key.</summary>
    public TimelineEase Ease = TimelineEase.EaseInOut;

    private Quaternion _q;
    private Vector3 _qFor = new(float.NaN);

    internal Quaternion Quaternion
    {
        get
        {
            if (_qFor != Rotation) { _q = EulerAngles.ToQuaternion(Rotation); _qFor = Rotation; }
            return _q;
        }
    }
}

/// <summary>A signal at a time: the director raises the signal of this name when playback passes it.</summary>
public sealed class TimelineMarker
{
    public double Time;
    public string Signal = "";

    /// <summary>Also raised when a time jump passes over it (a skip); otherwise a jump skips it.</summary>
    public bool Retroactive;
}
