using Marshfang.Game.Wildlife;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Timeline;

namespace Marshfang.Game.Story;

/// <summary>
/// A cutscene track that sends a chasing character to a destination: each clip redirects the bound
/// <see cref="AIController"/> once per playback, in the first frame its weight passes 0.5 while the character's
/// agent is on the navigation mesh.
/// </summary>
public sealed class AISteeringTrack : TimelineTrackPlayer
{
    public const string TypeName = "Steering";

    /// <summary>Per clip: whether it has redirected the character in this playback.</summary>
    public bool[] destinationSet = Array.Empty<bool>();
    private Transform?[] _destinations = Array.Empty<Transform?>();

    public static void Register() => TimelineTrackTypes.Register(TypeName, () => new AISteeringTrack());

    public override void OnGraphStart()
    {
        var clips = Track.Clips;
        destinationSet = new bool[clips.Count];
        _destinations = new Transform?[clips.Count];
        for (int i = 0; i < clips.Count; i++) _destinations[i] = Director.ResolveReference(clips[i].Target)?.Transform;
    }

    public override void Evaluate(double time, bool jumped)
    {
        var ai = BindingAs<AIController>();
        if (ai == null) return;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count && i < destinationSet.Length; i++)
        {
            if (clips[i].WeightAt(time) <= 0.5f || destinationSet[i]) continue;
            var destination = _destinations[i];
            if (destination == null || destination.GameObject.IsDestroyed) continue;
            var agent = ai.agent ?? ai.GameObject.GetComponentInChildren<NavMeshAgent>();
            if (agent == null || !agent.IsOnNavMesh) continue;
            ai.SetTarget(destination);
            destinationSet[i] = true;
        }
    }
}
