using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Framework;

/// <summary>A trigger volume that turns its lookers towards a listed collider once when it enters.</summary>
public sealed class LookAtTrigger : Component
{
    public List<string> TriggerTags = new() { "Player" };
    public List<Transform> Looker = new();
    public LevelEvent OnTriggerEnterEvent = new();
    public LevelEvent OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++)
        {
            foreach (var looker in Looker) Turn(looker, other);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TagLoop.Matches(TriggerTags, other);
        for (int i = 0; i < n; i++) OnTriggerExitEvent.Invoke();
    }

    /// <summary>
    /// Faces a looker along the direction from this trigger to the collider, starting from this trigger's own
    /// rotation (frame time × 100, so at 100 frames a second or slower the facing is exact).
    /// </summary>
    private void Turn(Transform? looker, Collider other)
    {
        if (looker == null || looker.GameObject.IsDestroyed || other == null || other.IsDestroyed) return;
        var dir = other.Transform.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        var facing = Transform.LookRotation(dir, Vector3.UnitY);
        float t = Math.Clamp(Time.DeltaTime * 100f, 0f, 1f);
        looker.Rotation = Quaternion.Slerp(Transform.Rotation, facing, t);
    }
}
