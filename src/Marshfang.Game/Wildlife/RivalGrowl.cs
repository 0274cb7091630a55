using Marshfang.Game.Art.Sounds;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// The chasing rival's growl: when its target comes within <see cref="growlDistance"/>, and again every
/// <see cref="repeatSeconds"/> while it stays that close.
/// </summary>
public sealed class RivalGrowl : Component
{
    public float growlDistance = 14f;
    public float repeatSeconds = 7f;
    public float volume = 1f;

    /// <summary>Growls made so far (for probes and tests).</summary>
    [NonSerializedField] public int growls;

    private AIController? _ai;
    private double _last = double.NegativeInfinity;
    private bool _wasNear;

    protected override void Start() => _ai = GetComponent<AIController>();

    protected override void Update()
    {
        var target = _ai?.target;
        if (target == null || target.GameObject.IsDestroyed) { _wasNear = false; return; }
        bool near = System.Numerics.Vector3.Distance(Transform.Position, target.Position) < growlDistance;
        double now = Engine.Time.TimeSinceStart;
        if (near && (!_wasNear || now - _last >= repeatSeconds) && now - _last >= 2)
        {
            CreatureVoice.For(GameObject).Play(SoundBank.Get(SoundBank.Growl), volume);
            Creature.Captions.Post(Engine, "caption.growl", Transform.Position);
            growls++;
            _last = now;
        }
        _wasNear = near;
    }
}
