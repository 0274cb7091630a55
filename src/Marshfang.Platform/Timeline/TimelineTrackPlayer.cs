using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Timeline;

/// <summary>
/// Evaluates one track of a playing timeline. A director makes one player per track when its graph starts,
/// hands it the bound object and calls <see cref="Evaluate"/> each frame with the timeline's time.
/// Implementations allocate nothing in <see cref="Evaluate"/>.
/// </summary>
public abstract class TimelineTrackPlayer
{
    public TimelineTrack Track { get; internal set; } = null!;
    public PlayableDirector Director { get; internal set; } = null!;

    /// <summary>The object bound to the track's output (a component or a scene object), if any.</summary>
    public object? Binding { get; internal set; }

    /// <summary>The playback graph starts (Play after a stop).</summary>
    public virtual void OnGraphStart() { }

    /// <summary>
    /// Applies the track at timeline time <paramref name="time"/>. <paramref name="jumped"/> is true when the time
    /// was set from outside (a skip) rather than advanced by playback.
    /// </summary>
    public abstract void Evaluate(double time, bool jumped);

    /// <summary>The playback graph stops (the end with wrap mode None, or Stop).</summary>
    public virtual void OnGraphStop() { }

    /// <summary>The bound object as <typeparamref name="T"/>: the component itself, or the first one on the bound object.</summary>
    protected T? BindingAs<T>() where T : class
    {
        switch (Binding)
        {
            case T t: return t;
            case GameObject go when !go.IsDestroyed: return typeof(T) == typeof(Transform) ? go.Transform as T : go.GetComponent<T>();
            case Component c when !c.IsDestroyed: return typeof(T) == typeof(Transform) ? c.Transform as T : typeof(T) == typeof(GameObject) ? c.GameObject as T : c.GameObject.GetComponent<T>();
            default: return null;
        }
    }
}
