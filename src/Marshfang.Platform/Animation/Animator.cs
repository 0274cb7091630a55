using System.Numerics;
using System.Reflection;

namespace Marshfang.Platform;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the bones under its object: parameters, states, transitions and
/// cross-fades per layer, clip events, state hooks and root motion. Evaluated by the <see cref="AnimationSystem"/>
/// after the frame's updates. Disabled, or with no controller, it leaves the pose as it is.
/// </summary>
public sealed class Animator : Component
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

    // ----- bones -----

    /// <summary>Finds the bone objects again (after the hierarchy changed).</summary>
    public void Rebind() => _bonesBound = false;

    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (_skeleton == null) return null;
        EnsureBones();
        int i = _skeleton.IndexOf(bone);
        return i >= 0 ? _bones[i] : null;
    }

    public Transform? GetBoneTransform(string name)
    {
        EnsureBones();
        return _slotByName.TryGetValue(name, out var i) ? _bones[i] : null;
    }

    private void EnsureBones()
    {
        // With the state machine off (a sequencer drives the pose) the bones found with it stay.
        if (_bonesBound && (_boundController == _controller || _controller == null)) return;
        _bonesBound = true;
        _slotByName.Clear();
        _clipMaps.Clear();
        var names = new List<string>();
        if (_skeleton != null) foreach (var b in _skeleton.Bones) names.Add(b.Name);
        if (_controller != null)
            foreach (var l in _controller.Layers)
                foreach (var s in l.States) CollectBones(s.Motion, names);
        int n = names.Count;
        _bones = new Transform?[n];
        _restPos = new Vector3[n];
        _restRot = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            _slotByName[names[i]] = i;
            var t = GameObject.Name == names[i] ? Transform : Transform.FindDeep(names[i]);
            _bones[i] = t;
            if (_skeleton != null && i < _skeleton.Count)
            {
                _restPos[i] = _skeleton.Bones[i].RestPosition;
                _restRot[i] = _skeleton.Bones[i].RestRotation;
            }
            else if (t != null)
            {
                _restPos[i] = t.LocalPosition;
                _restRot[i] = t.LocalRotation;
            }
            else _restRot[i] = Quaternion.Identity;
        }
        _pos = new Vector3[n]; _posA = new Vector3[n]; _posB = new Vector3[n];
        _rot = new Quaternion[n]; _rotA = new Quaternion[n]; _rotB = new Quaternion[n];
        if (_controller != null)
        {
            foreach (var l in _controller.Layers)
                foreach (var s in l.States) MapClips(s.Motion);
            _layerMasks = new bool[_controller.Layers.Count][];
            for (int li = 0; li < _layerMasks.Length; li++)
            {
                var mask = _controller.Layers[li].Mask;
                var m = new bool[n];
                for (int i = 0; i < n; i++) m[i] = mask == null || mask.Contains(names[i]);
                _layerMasks[li] = m;
            }
        }
    }

    private void CollectBones(Motion? m, List<string> names)
    {
        switch (m)
        {
            case AnimationClip c:
                foreach (var t in c.Tracks) if (!names.Contains(t.Bone)) names.Add(t.Bone);
                break;
            case BlendTree1D b1: foreach (var ch in b1.Children) CollectBones(ch.Motion, names); break;
            case BlendTree2D b2: foreach (var ch in b2.Children) CollectBones(ch.Motion, names); break;
        }
    }

    private void MapClips(Motion? m)
    {
        switch (m)
        {
            case AnimationClip c when !_clipMaps.ContainsKey(c):
                var rot = new int[_bones.Length];
                var pos = new int[_bones.Length];
                Array.Fill(rot, -1);
                Array.Fill(pos, -1);
                for (int ti = 0; ti < c.Tracks.Count; ti++)
                {
                    var slot = _slotByName[c.Tracks[ti].Bone];
                    if (c.Tracks[ti].HasRotation) rot[slot] = ti;
                    if (c.Tracks[ti].HasPosition) pos[slot] = ti;
                }
                _clipMaps[c] = (rot, pos);
                break;
            case BlendTree1D b1: foreach (var ch in b1.Children) MapClips(ch.Motion); break;
            case BlendTree2D b2: foreach (var ch in b2.Children) MapClips(ch.Motion); break;
        }
    }

    // ----- parameters -----

    private bool EnsureController()
    {
        if (_controller == null) return false;
        if (_boundController == _controller && _boundVersion == _controller.Version) return true;
        _controller.Compile();
        bool same = _boundController == _controller;
        var oldValues = _values;
        _boundController = _controller;
        _boundVersion = _controller.Version;
        int pn = _controller.Parameters.Count;
        _values = new float[pn];
        _velocities = new float[pn];
        for (int i = 0; i < pn; i++) _values[i] = same && i < oldValues.Length ? oldValues[i] : _controller.Parameters[i].DefaultValue;
        var old = _layers;
        _layers = new LayerRuntime[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _controller.Layers[i];
            var rt = new LayerRuntime { Weight = layer.Index == 0 ? 1 : layer.DefaultWeight };
            if (same && i < old.Length && old[i].State?.Layer == layer) { rt.State = old[i].State; rt.Time = old[i].Time; rt.Entered = old[i].Entered; }
            else rt.State = layer.DefaultState;
            _layers[i] = rt;
        }
        _instanceHooks = null;
        _bonesBound = false;
        return true;
    }

    private int Param(string name)
    {
        if (!EnsureController()) { NoControllerWarning(); return -1; }
        var p = _controller!.FindParameter(name);
        if (p == null) { WarnOnce("p:" + name, $"Animator '{Name}': parameter '{name}' does not exist"); return -1; }
        return p.Index;
    }

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    public float GetFloat(string name) { int i = Param(name); return i < 0 ? 0 : _values[i]; }
    public int GetInteger(string name) { int i = Param(name); return i < 0 ? 0 : (int)_values[i]; }
    public bool GetBool(string name) { int i = Param(name); return i >= 0 && _values[i] != 0; }

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0) return;
        _values[i] = value;
        _velocities[i] = 0;
    }

    /// <summary>
    /// Moves the float towards <paramref name="value"/> like a critically damped spring that takes about
    /// <paramref name="dampTime"/> seconds; <paramref name="deltaTime"/> is the step. A damp time of 0 sets it at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name);
        if (i < 0) return;
        if (dampTime <= 0) { _values[i] = value; _velocities[i] = 0; return; }
        if (deltaTime <= 0) return;
        _values[i] = SmoothDamp(_values[i], value, ref _velocities[i], dampTime, deltaTime);
    }

    public void SetInteger(string name, int value) { int i = Param(name); if (i >= 0) _values[i] = value; }
    public void SetBool(string name, bool value) { int i = Param(name); if (i >= 0) _values[i] = value ? 1 : 0; }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name); if (i >= 0) _values[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name); if (i >= 0) _values[i] = 0; }

    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    // ----- states -----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return default;
        var rt = _layers[layer];
        return new AnimatorStateInfo(rt.State, rt.Time, rt.Length);
    }

    /// <summary>While a layer cross-fades: the state it fades out of (the current state is the one it fades into).</summary>
    public AnimatorStateInfo GetPreviousAnimatorStateInfo(int layer)
    {
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return default;
        var rt = _layers[layer];
        return new AnimatorStateInfo(rt.From, rt.FromTime, rt.FromLength);
    }

    public bool IsInTransition(int layer) => EnsureController() && (uint)layer < (uint)_layers.Length && _layers[layer].From != null;

    /// <summary>Weight of the current state on a layer (below 1 while it fades in).</summary>
    public float GetCurrentStateWeight(int layer)
    {
        if (!EnsureController() || (uint)layer >= (uint)_layers.Length) return 0;
        var rt = _layers[layer];
        return rt.From == null ? 1f : Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0, 1);
    }

    public float GetLayerWeight(int layer) => EnsureController() && (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0;
    public void SetLayerWeight(int layer, float weight) { if (EnsureController() && (uint)layer < (uint)_layers.Length && layer > 0) _layers[layer].Weight = Math.Clamp(weight, 0, 1); }

    public int GetLayerIndex(string layerName)
    {
        var l = _controller?.FindLayer(layerName);
        return l?.Index ?? -1;
    }

    public bool HasState(int layer, string name) => _controller?.FindState(name, layer) != null;

    /// <summary>
    /// Switches to a state at once. Without a layer, the first layer that holds a state of that name; a full path
    /// ("Base.run") names its layer. Without a normalised time, a state that already plays goes on and another
    /// starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = Resolve(stateName, layer, "Play");
        if (s == null) return;
        var rt = _layers[s.Layer.Index];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (rt.State == s && rt.From == null) return;
            normalizedTime = 0;
        }
        SwitchNow(rt, s, normalizedTime);
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds; the state starts <paramref name="fixedTimeOffset"/> seconds in.</summary>
    public void CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float fixedTimeOffset = 0f)
    {
        var s = Resolve(stateName, layer, "CrossFade");
        if (s == null) return;
        var rt = _layers[s.Layer.Index];
        if (rt.From != null && rt.State == s) return; // already fading into it
        float len = StateLength(s);
        StartFade(rt, s, duration, fixedTimeOffset / len);
    }

    /// <summary>Cross-fades over a fraction of the current state's length; the destination starts at <paramref name="normalizedTimeOffset"/>.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var s = Resolve(stateName, layer, "CrossFade");
        if (s == null) return;
        var rt = _layers[s.Layer.Index];
        if (rt.From != null && rt.State == s) return;
        StartFade(rt, s, normalizedDuration * rt.Length, normalizedTimeOffset);
    }

    private AnimatorState? Resolve(string stateName, int layer, string what)
    {
        if (!EnsureController()) { NoControllerWarning(); return null; }
        var s = _controller!.FindState(stateName, layer);
        // Scripts may ask for a missing state every frame: the warning's texts are built only the first time.
        if (s == null && _missingStates.Add((stateName, layer)))
            WarnOnce("s:" + stateName + "@" + layer, $"Animator '{Name}': {what}: state '{stateName}' could not be found{(layer >= 0 ? $" on layer {layer}" : "")}");
        return s;
    }

    private void SwitchNow(LayerRuntime rt, AnimatorState s, float normalizedTime)
    {
        int li = s.Layer.Index;
        if (rt.From != null) { CallHooks(rt.From, rt.FromTime, rt.FromLength, li, 2); rt.From = null; }
        if (rt.Entered && rt.State != null) CallHooks(rt.State, rt.Time, rt.Length, li, 2);
        rt.State = s;
        rt.Time = normalizedTime;
        rt.PrevTime = normalizedTime;
        rt.Hold = true;
        rt.Length = StateLength(s);
        rt.Entered = true;
        CallHooks(s, rt.Time, rt.Length, li, 0);
    }

    private void StartFade(LayerRuntime rt, AnimatorState s, float duration, float offset)
    {
        if (duration <= 0 || rt.State == null || !rt.Entered) { SwitchNow(rt, s, offset); return; }
        int li = s.Layer.Index;
        if (rt.From != null) CallHooks(rt.From, rt.FromTime, rt.FromLength, li, 2);
        rt.From = rt.State;
        rt.FromTime = rt.Time;
        rt.FromPrevTime = rt.Time;
        rt.FromLength = rt.Length;
        rt.State = s;
        rt.Time = offset;
        rt.PrevTime = offset;
        rt.Hold = true;
        rt.Length = StateLength(s);
        rt.FadeElapsed = 0;
        rt.FadeDuration = duration;
        CallHooks(s, rt.Time, rt.Length, li, 0);
    }

    private float StateLength(AnimatorState s)
    {
        var tmp = _lengthScratch;
        tmp.Clear();
        s.Motion?.Gather(this, 1f, tmp);
        return WeightedLength(tmp);
    }

    private readonly List<WeightedClip> _lengthScratch = new(8);

    private static float WeightedLength(List<WeightedClip> clips)
    {
        float len = 0, w = 0;
        for (int i = 0; i < clips.Count; i++) { len += clips[i].Clip.Length * clips[i].Weight; w += clips[i].Weight; }
        return w > 0 && len > 0 ? len / w : 1f;
    }

    // ----- hooks -----

    /// <summary>Attaches a hook to a state of this animator's controller (short name or full path).</summary>
    public void AddStateHook(string state, IAnimatorStateHook hook)
    {
        _hookRegistrations.Add((state, hook));
        _instanceHooks = null;
    }

    public void RemoveStateHook(IAnimatorStateHook hook)
    {
        _hookRegistrations.RemoveAll(r => ReferenceEquals(r.Hook, hook));
        _instanceHooks = null;
    }

    private void BuildInstanceHooks()
    {
        _instanceHooks = new Dictionary<AnimatorState, List<IAnimatorStateHook>>();
        if (_controller == null) return;
        foreach (var (name, hook) in _hookRegistrations)
        {
            var s = _controller.FindState(name);
            if (s == null) { WarnOnce("h:" + name, $"Animator '{Name}': hook on unknown state '{name}'"); continue; }
            if (!_instanceHooks.TryGetValue(s, out var list)) _instanceHooks[s] = list = new List<IAnimatorStateHook>();
            list.Add(hook);
        }
    }

    private void CallHooks(AnimatorState s, float time, float length, int layer, int kind)
    {
        if (_instanceHooks == null) BuildInstanceHooks();
        var shared = s.Hooks;
        _instanceHooks!.TryGetValue(s, out var own);
        if (shared.Count == 0 && own == null) return;
        var info = new AnimatorStateInfo(s, time, length);
        for (int i = 0; i < shared.Count; i++) CallHook(shared[i], info, layer, kind);
        if (own != null) for (int i = 0; i < own.Count; i++) CallHook(own[i], info, layer, kind);
    }

    private void CallHook(IAnimatorStateHook h, AnimatorStateInfo info, int layer, int kind)
    {
        try
        {
            if (kind == 0) h.OnStateEnter(this, info, layer);
            else if (kind == 1) h.OnStateUpdate(this, info, layer);
            else h.OnStateExit(this, info, layer);
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"Animator '{Name}': state hook {h.GetType().Name} on {info.FullPath} failed: {ex.GetType().Name}: {ex.Message}", GameObject);
        }
    }

    // ----- evaluation -----

    /// <summary>Advances and applies the animation by <paramref name="deltaTime"/> seconds (the system calls this each frame).</summary>
    public void Evaluate(float deltaTime) => Evaluate(deltaTime, Engine.Time.FrameCount);

    private float _skipped;

    /// <summary>Whether the body animates at full rate with its IK (false while far from the camera).</summary>
    public bool FullRate { get; private set; } = true;

    /// <summary>
    /// True when nothing takes this animator's root motion (it does not move its object), so evaluating it less
    /// often changes only how smoothly it moves, never where the body goes.
    /// </summary>
    internal bool MayReduceRate
    {
        get
        {
            if (ApplyRootMotion) return false;
            RefreshReceivers();
            return _moveTakers.Count == 0;
        }
    }

    /// <summary>
    /// Evaluates in one frame out of <paramref name="every"/> (spread by <paramref name="slot"/>), with the time of
    /// the frames skipped; IK passes of the body do not run while the rate is reduced.
    /// </summary>
    internal void EvaluateEvery(float deltaTime, int frame, int every, int slot)
    {
        FullRate = every <= 1;
        if (FullRate)
        {
            float dt = deltaTime + _skipped;
            _skipped = 0;
            Evaluate(dt, frame);
            return;
        }
        if ((frame + slot) % every != 0)
        {
            _skipped += deltaTime;
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            Velocity = Vector3.Zero;
            return;
        }
        float total = deltaTime + _skipped;
        _skipped = 0;
        Evaluate(total, frame);
    }

    internal void Evaluate(float deltaTime, int frame)
    {
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
        if (!IsActiveAndEnabled || !EnsureController()) return;
        EnsureBones();
        EvaluatedFrame = frame;
        float dt = deltaTime * Speed;
        _rootPos = Vector3.Zero;
        _rootYaw = 0;

        for (int li = 0; li < _layers.Length; li++)
        {
            var rt = _layers[li];
            if (rt.State == null) continue;
            if (!rt.Entered)
            {
                rt.Entered = true;
                rt.Length = StateLength(rt.State);
                rt.Hold = true;
                CallHooks(rt.State, rt.Time, rt.Length, li, 0);
            }
            Advance(rt, li, dt);
        }
        var rootPos = _rootPos;
        float rootYaw = _rootYaw;

        if (_layers.Length > 0) ApplyPose();

        if (dt > 0 || rootPos != Vector3.Zero || rootYaw != 0)
        {
            DeltaPosition = Transform.TransformVector(rootPos);
            DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rootYaw * MathF.PI / 180f);
            Velocity = deltaTime > 0 ? DeltaPosition / deltaTime : Vector3.Zero;
        }
        DeliverRootMotion();
    }

    private void Advance(LayerRuntime rt, int li, float dt)
    {
        var state = rt.State!;
        // Clips and weights of this frame (blend trees follow the parameters).
        rt.Clips.Clear();
        state.Motion?.Gather(this, 1f, rt.Clips);
        rt.Length = WeightedLength(rt.Clips);
        rt.HeldThisFrame = rt.Hold;
        rt.PrevTime = rt.Hold ? rt.Time - 1e-6f : rt.Time;
        if (!rt.Hold) rt.Time += dt * state.Speed / rt.Length;
        rt.Hold = false;

        if (rt.From != null)
        {
            rt.FromClips.Clear();
            rt.From.Motion?.Gather(this, 1f, rt.FromClips);
            rt.FromLength = WeightedLength(rt.FromClips);
            rt.FromPrevTime = rt.FromTime;
            rt.FromTime += dt * rt.From.Speed / rt.FromLength;
            rt.FadeElapsed += dt;
        }

        FireEvents(rt);
        if (rt.From != null) CallHooks(rt.From, rt.FromTime, rt.FromLength, li, 1);
        CallHooks(state, rt.Time, rt.Length, li, 1);

        // Sample this layer (an upper layer at weight 0 changes nothing).
        bool baseLayer = li == 0;
        if (!baseLayer && rt.Weight <= 0)
        {
            if (rt.From != null) { if (rt.FadeElapsed >= rt.FadeDuration) FinishFade(rt, li); }
            else TryTransition(rt, li);
            return;
        }
        var dstPos = baseLayer ? _pos : _posB;
        var dstRot = baseLayer ? _rot : _rotB;
        if (rt.From != null)
        {
            float w = Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0f, 1f);
            Sample(rt.FromClips, rt.FromTime, _posA, _rotA);
            Sample(rt.Clips, rt.Time, dstPos, dstRot);
            for (int i = 0; i < dstPos.Length; i++)
            {
                dstPos[i] = Vector3.Lerp(_posA[i], dstPos[i], w);
                dstRot[i] = Nlerp(_rotA[i], dstRot[i], w);
            }
        }
        else Sample(rt.Clips, rt.Time, dstPos, dstRot);

        if (!baseLayer)
        {
            float lw = rt.Weight;
            var mask = _layerMasks[li];
            if (lw > 0)
                for (int i = 0; i < _pos.Length; i++)
                {
                    if (!mask[i]) continue;
                    _pos[i] = Vector3.Lerp(_pos[i], _posB[i], lw);
                    _rot[i] = Nlerp(_rot[i], _rotB[i], lw);
                }
        }

        if (baseLayer) (_rootPos, _rootYaw) = RootOf(rt);
        if (rt.From != null)
        {
            if (rt.FadeElapsed >= rt.FadeDuration) FinishFade(rt, li);
        }
        else TryTransition(rt, li);
    }

    private Vector3 _rootPos;
    private float _rootYaw;

    private (Vector3, float) RootOf(LayerRuntime rt)
    {
        var (p, y) = rt.HeldThisFrame ? (Vector3.Zero, 0f) : RootOfClips(rt.Clips, rt.PrevTime, rt.Time);
        if (rt.From != null)
        {
            float w = Math.Clamp(rt.FadeElapsed / rt.FadeDuration, 0f, 1f);
            var (fp, fy) = RootOfClips(rt.FromClips, rt.FromPrevTime, rt.FromTime);
            p = Vector3.Lerp(fp, p, w);
            y = fy + (y - fy) * w;
        }
        return (p, y);
    }

    private static (Vector3, float) RootOfClips(List<WeightedClip> clips, float from, float to)
    {
        var p = Vector3.Zero;
        float y = 0;
        for (int i = 0; i < clips.Count; i++)
        {
            var (cp, cy) = clips[i].Clip.RootDelta(from, to);
            p += cp * clips[i].Weight;
            y += cy * clips[i].Weight;
        }
        return (p, y);
    }

    private void FinishFade(LayerRuntime rt, int li)
    {
        var from = rt.From!;
        rt.From = null;
        CallHooks(from, rt.FromTime, rt.FromLength, li, 2);
    }

    private bool TryTransition(LayerRuntime rt, int li)
    {
        var layer = _controller!.Layers[li];
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == rt.State && !t.CanTransitionToSelf) continue;
            if (Ready(t, rt)) { Fire(t, rt); return true; }
        }
        var own = rt.State!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], rt)) { Fire(own[i], rt); return true; }
        return false;
    }

    private bool Ready(AnimatorTransition t, LayerRuntime rt)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            if (e >= 1f) { if (rt.Time < e) return false; }
            else if (!(rt.Time >= e && MathF.Floor(rt.Time - e) > MathF.Floor(rt.PrevTime - e))) return false;
        }
        else if (t.Conditions.Count == 0) return false;
        var idx = t.ParameterIndices;
        for (int i = 0; i < idx.Length; i++)
        {
            var c = t.Conditions[i];
            float v = _values[idx[i]];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t, LayerRuntime rt)
    {
        var idx = t.ParameterIndices;
        for (int i = 0; i < idx.Length; i++)
            if (_controller!.Parameters[idx[i]].Type == AnimatorParameterType.Trigger) _values[idx[i]] = 0;
        StartFade(rt, t.Destination, t.Duration, t.Offset);
        // The destination plays from its offset next frame; this frame keeps the pose already sampled.
    }

    private void Sample(List<WeightedClip> clips, float normalizedTime, Vector3[] outPos, Quaternion[] outRot)
    {
        int n = outPos.Length;
        if (clips.Count == 0)
        {
            Array.Copy(_restPos, outPos, n);
            Array.Copy(_restRot, outRot, n);
            return;
        }
        if (clips.Count == 1)
        {
            SampleOne(clips[0].Clip, normalizedTime, outPos, outRot);
            return;
        }
        Array.Clear(outPos, 0, n);
        Array.Clear(outRot, 0, n);
        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c].Clip;
            float w = clips[c].Weight;
            float time = clip.ClipTime(normalizedTime);
            var (rmap, pmap) = _clipMaps[clip];
            var tracks = clip.Tracks;
            for (int i = 0; i < n; i++)
            {
                var q = rmap[i] >= 0 ? tracks[rmap[i]].SampleRotation(time) : _restRot[i];
                if (Quaternion.Dot(q, _restRot[i]) < 0) q = -q;
                outRot[i] += q * w;
                outPos[i] += (pmap[i] >= 0 ? tracks[pmap[i]].SamplePosition(time) : _restPos[i]) * w;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var q = outRot[i];
            outRot[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : _restRot[i];
        }
    }

    private void SampleOne(AnimationClip clip, float normalizedTime, Vector3[] outPos, Quaternion[] outRot)
    {
        float time = clip.ClipTime(normalizedTime);
        var (rmap, pmap) = _clipMaps[clip];
        var tracks = clip.Tracks;
        for (int i = 0; i < outPos.Length; i++)
        {
            outRot[i] = rmap[i] >= 0 ? tracks[rmap[i]].SampleRotation(time) : _restRot[i];
            outPos[i] = pmap[i] >= 0 ? tracks[pmap[i]].SamplePosition(time) : _restPos[i];
        }
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (t <= 0) return a;
        if (t >= 1) return b;
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    private void ApplyPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b == null || b == Transform) continue;
            b.LocalPosition = _pos[i];
            b.LocalRotation = _rot[i];
        }
    }

    /// <summary>Pose the animator wrote last for a bone slot (local to its parent), for tests and tools.</summary>
    public bool TryGetPose(string bone, out Vector3 localPosition, out Quaternion localRotation)
    {
        EnsureBones();
        if (_slotByName.TryGetValue(bone, out var i)) { localPosition = _pos[i]; localRotation = _rot[i]; return true; }
        localPosition = default;
        localRotation = Quaternion.Identity;
        return false;
    }

    // ----- events -----

    private void FireEvents(LayerRuntime rt)
    {
        if (rt.Clips.Count == 0) return;
        // The dominant clip of the state speaks for it, so a blend does not fire the same step twice.
        var best = rt.Clips[0];
        for (int i = 1; i < rt.Clips.Count; i++) if (rt.Clips[i].Weight > best.Weight) best = rt.Clips[i];
        var clip = best.Clip;
        var events = clip.Events;
        if (events.Count == 0) return;
        float a = rt.PrevTime * clip.Length, b = rt.Time * clip.Length;
        if (b <= a) return;
        for (int i = 0; i < events.Count; i++)
        {
            float te = events[i].Time;
            int times;
            if (clip.Loop)
            {
                // Crossings of te + k·length inside (a, b].
                times = (int)(MathF.Floor((b - te) / clip.Length) - MathF.Floor((a - te) / clip.Length));
            }
            else times = a < te && te <= b ? 1 : 0;
            for (int k = 0; k < times; k++) Dispatch(events[i], clip);
        }
    }

    private void Dispatch(AnimationEvent e, AnimationClip clip)
    {
        RefreshReceivers();
        if (!_receivers.TryGetValue(e.Function, out var list))
        {
            list = FindReceivers(e.Function);
            _receivers[e.Function] = list;
        }
        if (list.Length == 0)
        {
            // Receivers are optional wiring (a callback table may or may not sit on the body): noted, not warned.
            if (_warned.Add("e:" + e.Function))
                Engine.Log.Category(LogCategory, $"Animator '{Name}': event '{e.Function}' of clip '{clip.Name}' has no receiver", GameObject);
            return;
        }
        foreach (var r in list)
        {
            if (r.Component.IsDestroyed || !r.Component.Enabled) continue;
            try
            {
                r.Method.Invoke(r.Component, r.TakesArgument ? new[] { ConvertArgument(e.Argument, r.Method.GetParameters()[0].ParameterType) } : null);
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Engine.Log.Error($"Animator '{Name}': event {r.Component.GetType().Name}.{e.Function} failed: {inner.GetType().Name}: {inner.Message}", GameObject);
            }
        }
    }

    private static object? ConvertArgument(object? arg, Type type)
    {
        if (arg == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(arg)) return arg;
        if (type == typeof(float)) return Convert.ToSingle(arg, System.Globalization.CultureInfo.InvariantCulture);
        if (type == typeof(int)) return Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture);
        if (type == typeof(string)) return Convert.ToString(arg, System.Globalization.CultureInfo.InvariantCulture);
        return arg;
    }

    private Receiver[] FindReceivers(string function)
    {
        var list = new List<Receiver>();
        foreach (var c in GameObject.Components)
        {
            foreach (var m in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != function || m.IsGenericMethod || m.DeclaringType == typeof(Component) || m.DeclaringType == typeof(object)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { list.Add(new Receiver(c, m, false)); break; }
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) ||
                                       ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(bool) || ps[0].ParameterType == typeof(object)))
                { list.Add(new Receiver(c, m, true)); break; }
            }
        }
        return list.ToArray();
    }

    private void RefreshReceivers()
    {
        int count = GameObject.Components.Count;
        if (count == _componentCountSeen) return;
        _componentCountSeen = count;
        _receivers.Clear();
        _moveTakers.Clear();
        foreach (var c in GameObject.Components)
            if (TakesRootMotion(c.GetType())) _moveTakers.Add(c);
    }

    private static bool TakesRootMotion(Type t)
    {
        lock (TakesRootMotionCache)
        {
            if (TakesRootMotionCache.TryGetValue(t, out var v)) return v;
            var m = t.GetMethod(nameof(OnAnimatorMove), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            v = m != null && m.DeclaringType != typeof(Component);
            TakesRootMotionCache[t] = v;
            return v;
        }
    }

    private void DeliverRootMotion()
    {
        RefreshReceivers();
        if (_moveTakers.Count == 0)
        {
            if (ApplyRootMotion && (DeltaPosition != Vector3.Zero || !DeltaRotation.IsIdentity))
            {
                Transform.Position += DeltaPosition;
                Transform.Rotation = DeltaRotation * Transform.Rotation;
            }
            return;
        }
        for (int i = 0; i < _moveTakers.Count; i++)
        {
            var c = _moveTakers[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnAnimatorMove(); }
            catch (Exception ex) { Engine.Log.Error($"{c}: OnAnimatorMove failed: {ex.GetType().Name}: {ex.Message}", GameObject); }
        }
    }

    private void WarnOnce(string key, string text)
    {
        if (_warned.Add(key)) Engine.Log.Warning(text, IsAttached ? GameObject : null);
    }
}
