namespace Marshfang.Platform.Timeline;

/// <summary>Track types by name: the built-in ones and those game code registers.</summary>
public static class TimelineTrackTypes
{
    private static readonly Dictionary<string, Func<TimelineTrackPlayer>> Makers = new(StringComparer.Ordinal)
    {
        ["Animation"] = () => new AnimationTrackPlayer(),
        ["Transform"] = () => new TransformTrackPlayer(),
        ["Activation"] = () => new ActivationTrackPlayer(),
        ["Camera"] = () => new CameraTrackPlayer(),
        ["Signal"] = () => new SignalTrackPlayer(),
        ["Audio"] = () => new AudioTrackPlayer(),
    };

    /// <summary>Adds or replaces a track type (game tracks, the audio track once there is audio).</summary>
    public static void Register(string type, Func<TimelineTrackPlayer> make)
    {
        lock (Makers) Makers[type] = make;
    }

    public static bool IsKnown(string type)
    {
        lock (Makers) return Makers.ContainsKey(type);
    }

    internal static TimelineTrackPlayer? Create(string type)
    {
        Func<TimelineTrackPlayer>? make;
        lock (Makers) Makers.TryGetValue(type, out make);
        return make?.Invoke();
    }
}
