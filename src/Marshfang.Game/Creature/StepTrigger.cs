using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// A small trigger volume at one foot: whatever it touches is a step, handed to the nearest
/// <see cref="StepsManager"/> above it. A foot that is already touching something does not step again until it
/// has left (<see cref="HasTrack"/>). The creature's own colliders are no ground for its feet.
/// </summary>
public sealed class StepTrigger : Component
{
    public SoundType m_SoundType = SoundType.TwoDimensionSound;
    [NonSerializedField] public StepsManager? _StepsManager;
    [NonSerializedField] public AudioSource? StepAudio;
    public float Wait = 0.2f;
    [NonSerializedField] public bool hastrack;

    public bool HasTrack { get => hastrack; set => hastrack = value; }

    private Rigidbody? _ownBody;

    protected override void Awake()
    {
        _StepsManager = GetComponentInParent<StepsManager>(true);
        _ownBody = GetComponentInParent<Rigidbody>(true);
        StepAudio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        StepAudio.playOnAwake = false;
        StepAudio.spatialBlend = (int)m_SoundType;
        if (_StepsManager != null) StepAudio.volume = _StepsManager.StepsVolume;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOwn(other) || _StepsManager == null || _StepsManager.IsDestroyed) return;
        _StepsManager.EnterStep(this, Wait);
        hastrack = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsOwn(other)) return;
        hastrack = false;
    }

    private bool IsOwn(Collider other) =>
        other == null || (_ownBody != null && !other.IsDestroyed && other.AttachedRigidbody == _ownBody);
}
