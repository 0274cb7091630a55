using Marshfang.Game.Framework;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>Sends the navigation agent on its object towards the object that carries the tick hub, every frame.</summary>
public sealed class EnemyChase : Component
{
    protected override void Update()
    {
        var agent = GetComponent<NavMeshAgent>();
        var hub = GameManager.Instance;
        if (agent != null && hub != null) agent.SetDestination(hub.Transform.Position);
    }
}
