using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Cameras;

/// <summary>
/// Sits on the main camera's object. Each update it picks the live virtual camera (highest priority, the most
/// recently activated among equals), blends to it when it changes, writes the result to its own transform
/// and offers the lens through <see cref="OutputState"/>, <see cref="OutputFieldOfView"/> and <see cref="OutputUpdated"/>.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>The blend used between two cameras that no <see cref="CustomBlends"/> entry names.</summary>
    public CameraBlendDefinition DefaultBlend = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blends for particular pairs of cameras (by object name; "*" for any).</summary>
    public List<CameraBlendPair> CustomBlends = new();

    public CameraUpdateMethod UpdateMethod = CameraUpdateMethod.LateUpdate;

    /// <summary>Blends count real time instead of game time (they go on while the game is paused).</summary>
    public bool IgnoreTimeScale;

    /// <summary>The lens shown while no virtual camera has ever been live.</summary>
    public LensSettings DefaultLens = LensSettings.Default;

    private CameraSystem? _system;
    private VirtualCamera? _live;
    private bool _blending;
    private VirtualCamera? _blendFrom;
    private CameraState _blendFromSnapshot;
    private VirtualCamera? _blendTo;
    private CameraBlendDefinition _blendDef;
    private float _blendElapsed;
    private bool _hasOutput;
    private CameraState _output;

    /// <summary>Raised after each update of the output (pose written, lens ready).</summary>
    public event Action<CameraBrain>? OutputUpdated;

    /// <summary>Raised when the live camera changes: (previous, new); either may be null.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    /// <summary>The live camera: the one shown, or the one a blend is going to.</summary>
    public VirtualCamera? ActiveVirtualCamera => OverrideCamera ?? _live;

    /// <summary>The camera a sequencer shows in place of the live one (see <see cref="SetCameraOverride"/>), if any.</summary>
    public VirtualCamera? OverrideCamera => _overrideTo != null && _overrideTo.IsActiveAndEnabled ? _overrideTo : null;

    private VirtualCamera? _overrideFrom, _overrideTo;
    private float _overrideWeight;

    /// <summary>
    /// Shows <paramref name="to"/> over what the brain would show, by <paramref name="weight"/> (0..1); with
    /// <paramref name="from"/> set, the blend runs from that camera instead of the brain's own choice. Holds until
    /// changed or <see cref="ClearCameraOverride"/>; the brain's own choice keeps updating underneath.
    /// </summary>
    public void SetCameraOverride(VirtualCamera? from, VirtualCamera to, float weight)
    {
        _overrideFrom = from;
        _overrideTo = to;
        _overrideWeight = Math.Clamp(weight, 0f, 1f);
    }

    public void ClearCameraOverride()
    {
        _overrideFrom = null;
        _overrideTo = null;
        _overrideWeight = 0f;
    }

    public bool IsBlending => _blending;

    /// <summary>The blend in progress, if any.</summary>
    public CameraBlendInfo? ActiveBlend => _blending && _blendTo != null
        ? new CameraBlendInfo(_blendFrom, _blendTo, _blendDef, _blendElapsed, _blendDef.Weight(_blendElapsed / _blendDef.Duration))
        : null;

    /// <summary>What the main camera shows as of the last update (its own pose and <see cref="DefaultLens"/> before any).</summary>
    public CameraState OutputState => _hasOutput ? _output : new CameraState(Transform.Position, Transform.Rotation, DefaultLens);

    /// <summary>The vertical field of view the renderer should use, degrees.</summary>
    public float OutputFieldOfView => OutputState.Lens.FieldOfView;

    /// <summary>Number of output updates so far.</summary>
    public int UpdateCount { get; private set; }

    public CameraSystem System => _system ??= CameraSystem.For(Engine);

    protected internal override void Awake() => _system = CameraSystem.For(Engine);
    protected internal override void OnEnable() => System.Register(this);
    protected internal override void OnDisable() => _system?.Unregister(this);

    /// <summary>Updates cameras and output now with this frame's time; the only update a brain in <see cref="CameraUpdateMethod.ManualUpdate"/> timing gets.</summary>
    public void ManualUpdate() => ManualUpdate(IgnoreTimeScale ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    /// <summary>Updates cameras and output now, advancing blends by <paramref name="deltaTime"/> seconds.</summary>
    public void ManualUpdate(float deltaTime)
    {
        int phase = System.NextPhase();
        System.UpdateCameras(deltaTime, phase, CameraPass.All);
        UpdateOutput(deltaTime, phase);
    }

    /// <summary>The blend this brain uses from camera <paramref name="from"/> to camera <paramref name="to"/>.</summary>
    public CameraBlendDefinition BlendBetween(VirtualCamera? from, VirtualCamera to)
    {
        string fromName = from?.Name ?? "";
        string toName = to.Name;
        CameraBlendPair? fromAny = null, anyTo = null;
        foreach (var p in CustomBlends)
        {
            if (p == null) continue;
            bool fromMatch = from != null && p.From == fromName;
            bool toMatch = p.To == toName;
            if (fromMatch && toMatch) return p.Blend;
            if (fromMatch && CameraBlendPair.IsAny(p.To)) fromAny ??= p;
            else if (toMatch && CameraBlendPair.IsAny(p.From)) anyTo ??= p;
        }
        return (fromAny ?? anyTo)?.Blend ?? DefaultBlend;
    }

    internal void RunPhysicsStep(float step, int phase)
    {
        switch (UpdateMethod)
        {
            case CameraUpdateMethod.FixedUpdate:
                System.UpdateCameras(step, phase, CameraPass.All);
                UpdateOutput(step, phase);
                break;
            case CameraUpdateMethod.SmartUpdate:
                System.UpdateCameras(step, phase, CameraPass.SmartPhysics);
                break;
        }
    }

    internal void RunLateUpdate(float deltaTime, int phase)
    {
        float blendDt = IgnoreTimeScale ? Engine.Time.UnscaledDeltaTime : deltaTime;
        switch (UpdateMethod)
        {
            case CameraUpdateMethod.LateUpdate:
                System.UpdateCameras(deltaTime, phase, CameraPass.All);
                UpdateOutput(blendDt, phase);
                break;
            case CameraUpdateMethod.SmartUpdate:
                System.UpdateCameras(deltaTime, phase, CameraPass.SmartLate);
                UpdateOutput(blendDt, phase);
                break;
        }
    }

    private void UpdateOutput(float deltaTime, int phase)
    {
        var candidate = System.LiveCandidate();
        if (candidate != null && !candidate.HasState) candidate.UpdateInPhase(deltaTime, phase);
        if (candidate != _live) SwitchTo(candidate);
        else if (_blending) _blendElapsed += MathF.Max(0f, deltaTime);

        if (_blending && _blendElapsed >= _blendDef.Duration) EndBlend();

        if (_live != null)
        {
            var to = _live.State;
            if (_blending)
            {
                var from = _blendFrom != null && _blendFrom.HasState ? _blendFrom.State : _blendFromSnapshot;
                _output = CameraState.Lerp(from, to, _blendDef.Weight(_blendElapsed / _blendDef.Duration));
            }
            else _output = to;
            _hasOutput = true;
        }
        // With no live camera the last output holds.

        var over = OverrideCamera;
        if (over != null)
        {
            if (!over.HasState) over.UpdateInPhase(deltaTime, phase);
            var baseState = _overrideFrom != null && _overrideFrom.IsActiveAndEnabled && _overrideFrom.HasState ? _overrideFrom.State
                : _hasOutput ? _output : over.State;
            _output = CameraState.Lerp(baseState, over.State, _overrideWeight);
            _hasOutput = true;
        }

        if (_hasOutput)
        {
            Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
            // The rendering camera on the same object takes the blended lens.
            var lens = GetComponent<Camera>();
            if (lens != null)
            {
                lens.fieldOfView = _output.Lens.FieldOfView;
                lens.nearClipPlane = _output.Lens.NearClipPlane;
                lens.farClipPlane = _output.Lens.FarClipPlane;
            }
        }
        UpdateCount++;
        OutputUpdated?.Invoke(this);
    }

    private void SwitchTo(VirtualCamera? next)
    {
        var previous = _live;
        _live = next;
        if (next == null)
        {
            EndBlend();
        }
        else
        {
            var def = previous == null && !_hasOutput ? CameraBlendDefinition.Cut : BlendBetween(previous, next);
            if (def.IsCut || !_hasOutput)
            {
                EndBlend();
            }
            else
            {
                // Interrupting a blend starts the new one from what is on screen now.
                bool fromScreen = _blending || previous == null || !previous.HasState;
                _blendFromSnapshot = _output;
                _blendFrom = fromScreen ? null : previous;
                _blendTo = next;
                _blendDef = def;
                _blendElapsed = 0f;
                _blending = true;
            }
        }
        CameraActivated?.Invoke(previous, next);
    }

    private void EndBlend()
    {
        _blending = false;
        _blendFrom = null;
        _blendTo = null;
        _blendElapsed = 0f;
    }

    /// <summary>Moves the output to the live camera at once, ending any blend (after a teleport, a scene change).</summary>
    public void CutToLive()
    {
        EndBlend();
        if (_live != null && _live.HasState)
        {
            _output = _live.State;
            _hasOutput = true;
            Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
        }
    }
}
