using Marshfang.Platform.Animation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>A trap that springs (plays its own clip from a quarter in) when the player steps into its volume.</summary>
public sealed class Trap : Component
{
    public Animator? trap;
    public string take01 = "Take 001";

    /// <summary>Tags that spring the trap: the player's own "Player", and "player" as older levels tag it.</summary>
    public static bool Springs(string tag) => tag is "Player" or "player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.IsDestroyed || !Springs(other.GameObject.Tag)) return;
        trap?.Play(take01, 0, 0.25f);
        Marshfang.Game.Creature.Captions.Post(Engine, "caption.snare", Transform.Position);
    }
}
