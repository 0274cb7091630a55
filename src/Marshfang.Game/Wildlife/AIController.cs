using System.Collections;
using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// Moves a computer-controlled creature with the same locomotion controller as the player while a navigation
/// agent on a child plans the path: each physics step the agent is pulled back onto the body, sent to the
/// target, and its velocity becomes the controller's move.
/// </summary>
public sealed class AIController : Component
{
    public Transform? target;
    public float StoppingDistance = 2f;

    /// <summary>Set while the creature should stand where it is (a rival biting at its jaws' reach).</summary>
    [NonSerializedField] public bool HoldPosition;

    public NavMeshAgent? agent { get; set; }
    public CharacterController? character { get; set; }
    public Animator? m_Animator { get; set; }

    protected override void Start()
    {
        agent = GameObject.GetComponentInChildren<NavMeshAgent>();
        character = GetComponent<CharacterController>();
        if (agent == null) return;
        agent.Enabled = true;
        agent.Transform.SetParent(Transform, worldPositionStays: true);
        m_Animator = GetComponent<Animator>();
        agent.UpdateRotation = false;
        agent.UpdatePosition = true;
        StartSequence(FindPlayer());
    }

    private IEnumerator FindPlayer()
    {
        while (true)
        {
            var hub = GameManager.Instance;
            if (hub != null && hub.Player != null)
            {
                target = hub.Player.Transform;
                yield break;
            }
            yield return null;
        }
    }

    public void SetTarget(Transform? target) => this.target = target;

    public void SetTargetPlayer()
    {
        var hub = GameManager.Instance;
        target = hub?.Player?.Transform;
    }

    protected override void FixedUpdate()
    {
        if (agent == null || character == null) return;
        var body = Transform.Position;
        if (Vector3.Distance(body, agent.Transform.Position) > 0.5f) agent.Warp(body);
        else agent.Transform.Position = body;

        var move = Vector3.Zero;
        if (target != null && !target.GameObject.IsDestroyed)
        {
            agent.IsStopped = false;
            agent.SetDestination(target.Position);
            agent.StoppingDistance = StoppingDistance;
            move = HoldPosition || ReachDestination() ? Vector3.Zero : agent.Velocity;
        }
        character.Move(move, false);
    }

    /// <summary>Whether the agent counts as arrived: path computed, within stopping distance, still, and the path complete.</summary>
    public bool ReachDestination()
    {
        if (agent == null) return false;
        if (agent.PathPending) return false;
        if (agent.RemainingDistance > agent.StoppingDistance) return false;
        if (agent.HasPath && agent.Velocity.LengthSquared() != 0f) return false;
        return agent.PathStatus == NavMeshPathStatus.PathComplete;
    }

    /// <summary>The horizontal unit direction of a compass angle: 0 is +Z, 90 is +X; local angles add the creature's yaw.</summary>
    public Vector3 DirFromAngel(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAnglesWorld.Y;
        float a = angleInDegrees * 0.01745329f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
