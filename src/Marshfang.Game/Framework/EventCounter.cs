using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>
/// Counts level events (catches, alarms, snares sprung) and raises <see cref="OnReached"/> once, the moment the
/// count reaches <see cref="Target"/>: the last of five catches, the first alarm. Counts past it change nothing
/// until <see cref="ResetCount"/>.
/// </summary>
public sealed class EventCounter : Component
{
    [Range(1, 1000)] public int Target = 1;
    public LevelEvent OnReached = new();

    [NonSerializedField] public int Count;

    public void Add()
    {
        if (Count >= Target) return;
        Count++;
        if (Count == Target) OnReached.Invoke();
    }

    public void ResetCount() => Count = 0;
}
