using System.Numerics;
using System.Reflection;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the bones under its object: parameters, states, transitions and
/// cross-fades per layer, clip events, state hooks and root motion. Evaluated by the <see cref="AnimationSystem"/>
/// after the frame's updates. Disabled, or with no controller, it leaves the pose as it is.
/// </summary>
public sealed partial class Animator : Component
{
    private sealed class LayerRuntime
    {
        public AnimatorState? State;
        public float Time, PrevTime;
        public bool Hold, HeldThisFrame;
        public AnimatorState? From;
        public float FromTime, FromPrevTime;
        public float FadeElapsed, FadeDuration;
        public float Weight;
        public bool Entered;
        public readonly List<WeightedClip> Clips = new(8);
        public readonly List<WeightedClip> FromClips = new(8);
        public float Length = 1, FromLength = 1;
    }

    private readonly struct Receiver
    {
        public Receiver(Component c, MethodInfo m, bool takesArgument) { Component = c; Method = m; TakesArgument = takesArgument; }
        public readonly Component Component;
        public readonly MethodInfo Method;
        public readonly bool TakesArgument;
    }

    private AnimatorController? _controller;
    private int _boundVersion = -1;
    private AnimatorController? _boundController;
    private float[] _values = Array.Empty<float>();
    private float[] _velocities = Array.Empty<float>();
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();

    private Skeleton? _skeleton;
    private bool _bonesBound;
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private readonly Dictionary<string, int> _slotByName = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, (int[] Rot, int[] Pos)> _clipMaps = new();
    private Vector3[] _pos = Array.Empty<Vector3>(), _posA = Array.Empty<Vector3>(), _posB = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>(), _rotA = Array.Empty<Quaternion>(), _rotB = Array.Empty<Quaternion>();
    private bool[][] _layerMasks = Array.Empty<bool[]>();

    private readonly List<(string State, IAnimatorStateHook Hook)> _hookRegistrations = new();
    private Dictionary<AnimatorState, List<IAnimatorStateHook>>? _instanceHooks;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<(string State, int Layer)> _missingStates = new();

    private readonly Dictionary<string, Receiver[]> _receivers = new(StringComparer.Ordinal);
    private readonly List<Component> _moveTakers = new();
    private int _componentCountSeen = -1;
    private static readonly Dictionary<Type, bool> TakesRootMotionCache = new();

    /// <summary>Log category of the animator's notes (events without receivers).</summary>
    public const string LogCategory = "Animation";

    /// <summary>When on, root motion moves this object's transform unless a component here takes it over (overrides OnAnimatorMove).</summary>
    public bool ApplyRootMotion = true;

    /// <summary>Playback rate of the whole animator.</summary>
    public float Speed = 1f;

    /// <summary>Root motion of the last evaluated frame, in world space (position) and about world up (rotation).</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root-motion velocity of the last frame (delta position / frame time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Engine frame of the last evaluation; IK passes on this body run only in frames that evaluated.</summary>
    public int EvaluatedFrame { get; private set; } = -1;

    /// <summary>
    /// The state machine. A different controller starts from its defaults (parameters, default states); setting the
    /// same one back after null goes on where it was. Null stops animation: the pose holds.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            if (value != null) LastController = value;
            _boundVersion = -1;
            _instanceHooks = null;
        }
    }

    /// <summary>The bone layout; bones are found by name under this object. Without it, clips' track names are used.</summary>
    public Skeleton? Skeleton
    {
        get => _skeleton;
        set { _skeleton = value; _bonesBound = false; }
    }

    public int LayerCount => _controller?.Layers.Count ?? 0;

    // An animator whose state machine was taken away on purpose (a timeline drives it) ignores parameters quietly.
    private void NoControllerWarning()
    {
        if (LastController == null) WarnOnce("nocontroller", $"Animator '{Name}' has no controller");
    }

    /// <summary>The state machine set last that was not null: where a timeline finds clips while the animator has none.</summary>
    public AnimatorController? LastController { get; private set; }

    /// <summary>
    /// A clip of this animator's state machine (or of the last one it had) by state name, else by clip name
    /// (searched through blend trees); null when there is none.
    /// </summary>
    public AnimationClip? FindClip(string name)
    {
        var c = _controller ?? LastController;
        if (c == null || string.IsNullOrEmpty(name)) return null;
        var state = c.FindState(name);
        if (state?.Motion is AnimationClip direct) return direct;
        foreach (var l in c.Layers)
            foreach (var s in l.States)
            {
                var found = FindClipIn(s.Motion, name);
                if (found != null) return found;
            }
        return null;
    }

    private static AnimationClip? FindClipIn(Motion? m, string name)
    {
        switch (m)
        {
            case AnimationClip clip: return clip.Name == name ? clip : null;
            case BlendTree1D t1:
                foreach (var (_, child) in t1.Children) { var f = FindClipIn(child, name); if (f != null) return f; }
                return null;
            case BlendTree2D t2:
                foreach (var (_, child) in t2.Children) { var f = FindClipIn(child, name); if (f != null) return f; }
                return null;
            default: return null;
        }
    }

    /// <summary>
    /// Poses the bones from <paramref name="clip"/> at <paramref name="time"/> seconds, blended over the current pose
    /// by <paramref name="weight"/> (0..1). For sequencers that drive the skeleton while the state machine is off; it
    /// allocates nothing once the bones are found.
    /// </summary>
    public void SampleClip(AnimationClip clip, float time, float weight = 1f)
    {
        if (clip == null || weight <= 0f) return;
        float w = MathF.Min(1f, weight);
        if (clip.Loop && clip.Length > 0) { time %= clip.Length; if (time < 0) time += clip.Length; }
        else time = Math.Clamp(time, 0f, clip.Length);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var bone = GetBoneTransform(track.Bone);
            if (bone == null || bone == Transform) continue;
            if (track.HasRotation)
            {
                var q = track.SampleRotation(time);
                bone.LocalRotation = w >= 1f ? q : Quaternion.Slerp(bone.LocalRotation, q, w);
            }
            if (track.HasPosition)
            {
                var p = track.SamplePosition(time);
                bone.LocalPosition = w >= 1f ? p : Vector3.Lerp(bone.LocalPosition, p, w);
            }
        }
    }

    // ----- lifecycle -----

    protected internal override void Awake() => AnimationSystem.Of(Engine);
    protected internal override void OnEnable() => AnimationSystem.Of(Engine).Add(this);
    protected internal override void OnDisable() => Engine.GetSystem<AnimationSystem>()?.Remove(this);

    private void WarnOnce(string key, string text)
    {
        if (_warned.Add(key)) Engine.Log.Warning(text, IsAttached ? GameObject : null);
    }
}
