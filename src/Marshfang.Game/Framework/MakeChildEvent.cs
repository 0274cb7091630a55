/*
 * Parents a collider's object to this transform on a tag match at entry, so it moves along, and
 * clears that parent at exit, with an event after each change.
 */
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>A trigger volume that carries the listed colliders' objects along while they are inside it.</summary>
public sealed class MakeChildEvent : Component
{
    public List<string> TriggerTags = new() { "Player" };
    public LevelEvent OnTriggerEnterEvent = new();
    public LevelEvent OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        // A count of 2 raises the event twice; 0 leaves the object's parent alone.
        for (int i = 0; i < n; i++)
        {
            other.Transform.SetParent(Transform, worldPositionStays: true);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++)
        {
            // A destroyed collider skips the unparenting, but the exit event is still raised.
            if (!other.IsDestroyed) other.Transform.SetParent(null, worldPositionStays: true);
            OnTriggerExitEvent.Invoke();
        }
    }
}
