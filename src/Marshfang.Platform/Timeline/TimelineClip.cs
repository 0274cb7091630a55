namespace Marshfang.Platform.Timeline;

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
