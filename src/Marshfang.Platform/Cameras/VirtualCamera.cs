using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Cameras;

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> may show. The live camera is the active, enabled one of
/// highest <see cref="Priority"/>; between equal priorities the one activated most recently wins.
/// This plain camera stands where its object stands, or at <see cref="Follow"/> plus <see cref="FollowOffset"/>,
/// and turns to face <see cref="LookAt"/> when that is set. Each update it writes that placement to its own
/// transform; the state it offers the brain is then kept out of the ground and shaken by impulses.
/// </summary>
public class VirtualCamera : Component
{
    /// <summary>Layers the camera keeps out of by default: the default layer, ground and obstacles.</summary>
    public const int DefaultGroundMask = (1 << Layers.Default) | (1 << Layers.Ground) | (1 << Layers.Obstacle);

    /// <summary>What blocks the view by default besides the ground: creatures and props.</summary>
    public const int DefaultObstacleMask = (1 << Layers.Animal) | (1 << Layers.Enemy) | (1 << Layers.Prop);

    public Transform? Follow;
    public Transform? LookAt;
    public int Priority = 10;
    public LensSettings Lens = LensSettings.Default;

    /// <summary>Where the camera stands relative to <see cref="Follow"/>: in the target's own axes, or world axes when <see cref="OffsetInWorldAxes"/>.</summary>
    public Vector3 FollowOffset = new(0f, 2f, -5f);
    public bool OffsetInWorldAxes;

    /// <summary>
    /// Seconds over which the camera catches up with its follow target (the time to close about 63% of a jump);
    /// 0 follows rigidly. The camera snaps to the target when it is enabled.
    /// </summary>
    public float FollowDamping;

    /// <summary>Added (world axes) to the look-at target's position to give the point looked at.</summary>
    public Vector3 LookAtOffset;

    /// <summary>Keeps the camera in front of ground between it and its target, and at least <see cref="MinimumClearance"/> above the ground.</summary>
    public bool AvoidGround = true;
    public LayerMask GroundLayers = DefaultGroundMask;

    /// <summary>Distance kept in front of ground found between the target and the camera, metres.</summary>
    public float CameraRadius = 0.2f;

    /// <summary>Height kept above the ground under the camera, metres.</summary>
    public float MinimumClearance = 0.3f;

    /// <summary>Besides <see cref="GroundLayers"/>, what may stand between the target and the camera (creatures, props): the camera moves in front of it.</summary>
    public LayerMask ObstacleLayers = DefaultObstacleMask;

    /// <summary>Seconds to ease about 63% of the way back out once the view is clear again; 0 jumps back.</summary>
    public float ObstacleEaseOut = 0.4f;

    /// <summary>Trigger volumes whose top is a water surface: the camera stays above it unless its target is below it.</summary>
    public LayerMask WaterLayers = 1 << Layers.Water;

    /// <summary>How far under the water surface the target must be before the camera follows it down.</summary>
    public float DiveDepth = 0.6f;

    private CameraSystem? _system;
    private Vector3 _dampedFollow;
    private bool _haveDampedFollow;
    private float _pull;
    private bool _havePull;
    private float _closeness;

    /// <summary>
    /// How far the camera rises (metres) when something pulls it all the way in to its target, in proportion as it
    /// is pulled in; with <see cref="CloseAimDrop"/> it looks down on the target instead of past it, so a subject
    /// below the look-at point (a crocodile under its camera pivot) stays in frame. 0 (the default) keeps the line.
    /// </summary>
    public float CloseRise;

    /// <summary>How far below the look-at point the camera aims when pulled all the way in (metres), in proportion.</summary>
    public float CloseAimDrop;

    /// <summary>How far in an obstacle has pulled the camera: 0 not at all, 1 all the way to its target.</summary>
    public float Closeness => _closeness;
    private Transform? _seenFollow, _seenLookAt;
    private int _seenFollowVersion, _seenLookAtVersion;
    internal int LastPhase = -1;
    internal bool PhysicsDriven;

    /// <summary>Vertical field of view, degrees (the lens's).</summary>
    public float FieldOfView
    {
        get => Lens.FieldOfView;
        set => Lens.FieldOfView = value;
    }

    /// <summary>What this camera shows, as of its last update.</summary>
    public CameraState State { get; private set; }

    /// <summary>False until the camera has been updated since it was last enabled.</summary>
    public bool HasState { get; private set; }

    /// <summary>Order of activation: a larger stamp was activated later (ties of priority go to it).</summary>
    public long ActivationStamp { get; internal set; }

    /// <summary>How far the last update moved the camera to keep it out of the ground.</summary>
    public Vector3 ClearanceCorrection { get; private set; }

    /// <summary>The shake offset added in the last update.</summary>
    public Vector3 ImpulseOffset { get; private set; }

    /// <summary>True while some brain shows this camera (alone or as the target of a blend).</summary>
    public bool IsLive
    {
        get
        {
            if (_system == null) return false;
            foreach (var b in _system.Brains)
                if (b.ActiveVirtualCamera == this) return true;
            return false;
        }
    }

    protected internal override void Awake() => _system = CameraSystem.For(Engine);

    protected internal override void OnEnable()
    {
        _system ??= CameraSystem.For(Engine);
        HasState = false;
        _haveDampedFollow = false;
        _havePull = false;
        PhysicsDriven = false;
        LastPhase = -1;
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);

    /// <summary>
    /// Places the camera for this moment: the raw placement goes to the camera's transform, then ground
    /// clearance and shake give <see cref="State"/>. Brains call this; call it yourself only for a camera no brain updates.
    /// </summary>
    public void UpdateCameraState(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) deltaTime = 0f;
        var raw = ComputeRawState(deltaTime);
        Transform.SetPositionAndRotation(raw.Position, raw.Rotation);

        var pos = raw.Position;
        var rot = raw.Rotation;
        var corrected = ApplyClearance(pos, deltaTime);
        var aim = LookAt != null ? LookAtPoint : default;
        if (_closeness > 0f && (CloseRise > 0f || CloseAimDrop > 0f))
        {
            // Pulled in close: up and tilted down, so the subject under the look-at point stays in the picture.
            corrected.Y += CloseRise * _closeness;
            aim.Y -= CloseAimDrop * _closeness;
        }
        ClearanceCorrection = corrected - pos;
        if (ClearanceCorrection != Vector3.Zero && LookAt != null) rot = Aim(corrected, aim, rot);
        pos = corrected;

        var shake = Vector3.Zero;
        var listener = GetComponent<ImpulseListener>();
        if (listener != null && listener.IsActiveAndEnabled && _system != null)
            shake = _system.Impulses.OffsetAt(pos, listener.ChannelMask, Engine.Time.TimeSinceStart) * listener.Gain;
        ImpulseOffset = shake;

        State = new CameraState(pos + shake, rot, Lens);
        HasState = true;
        _seenFollow = Follow;
        _seenLookAt = LookAt;
        _seenFollowVersion = Follow?.Version ?? 0;
        _seenLookAtVersion = LookAt?.Version ?? 0;
    }

    internal void UpdateInPhase(float deltaTime, int phase)
    {
        if (LastPhase == phase) return;
        LastPhase = phase;
        UpdateCameraState(deltaTime);
    }

    internal bool HasTargets => Follow != null || LookAt != null;

    /// <summary>True when the follow or look-at target moved (or was swapped) since the last update.</summary>
    internal bool TargetsMoved =>
        Follow != _seenFollow || LookAt != _seenLookAt
        || (Follow != null && Follow.Version != _seenFollowVersion)
        || (LookAt != null && LookAt.Version != _seenLookAtVersion);

    /// <summary>
    /// The follow target's position as the camera tracks it: the target itself, or with <see cref="FollowDamping"/>
    /// a point that closes in on it by 1 − e^(−dt / damping) of the gap each update.
    /// </summary>
    protected Vector3 TrackFollow(Vector3 target, float deltaTime)
    {
        if (!(FollowDamping > 0f) || !_haveDampedFollow)
        {
            _dampedFollow = target;
            _haveDampedFollow = true;
            return target;
        }
        _dampedFollow = Vector3.Lerp(_dampedFollow, target, 1f - MathF.Exp(-deltaTime / FollowDamping));
        return _dampedFollow;
    }

    /// <summary>Forgets the damped follow point so the next update stands right by the target (after a teleport).</summary>
    public void SnapToTarget() => _haveDampedFollow = false;

    /// <summary>The point this camera looks at: the look-at target plus <see cref="LookAtOffset"/>.</summary>
    protected Vector3 LookAtPoint => LookAt!.Position + LookAtOffset;

    /// <summary>The placement before ground clearance and shake. Subclasses (orbit cameras) place the camera their own way.</summary>
    protected virtual CameraState ComputeRawState(float deltaTime)
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (Follow != null)
            pos = TrackFollow(Follow.Position, deltaTime) + (OffsetInWorldAxes ? FollowOffset : Vector3.Transform(FollowOffset, Follow.Rotation));
        if (LookAt != null) rot = Aim(pos, LookAtPoint, rot);
        return new CameraState(pos, rot, Lens);
    }

    /// <summary>A rotation looking from <paramref name="from"/> to <paramref name="to"/> with world up; <paramref name="fallback"/> when they coincide.</summary>
    protected static Quaternion Aim(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-10f) return fallback;
        return Transform.LookRotation(d, Vector3.UnitY);
    }

    private Vector3 ApplyClearance(Vector3 pos, float deltaTime)
    {
        var rc = Engine.Raycaster;
        _closeness = 0f;
        if (!AvoidGround || rc == null) return pos;
        float radius = MathF.Max(0f, CameraRadius);
        float clearance = MathF.Max(0f, MinimumClearance);

        // Line of sight: anything in the way pulls the camera in front of it at once; once the way is clear the
        // camera eases back out to where it wants to be.
        Vector3? anchor = LookAt != null ? LookAtPoint : Follow?.Position;
        if (anchor is Vector3 from)
        {
            var d = pos - from;
            float dist = d.Length();
            if (dist > 1e-4f)
            {
                var dir = d / dist;
                float allowed = dist;
                if (CastPastTargets(rc, from, dir, dist, GroundLayers | ObstacleLayers, false, out var hitDistance))
                    allowed = MathF.Max(0f, hitDistance - radius);
                if (!_havePull || allowed <= _pull || !(ObstacleEaseOut > 0f)) _pull = allowed;
                else _pull += (allowed - _pull) * (1f - MathF.Exp(-deltaTime / ObstacleEaseOut));
                _havePull = true;
                _closeness = _pull < dist ? Math.Clamp(1f - _pull / dist, 0f, 1f) : 0f;
                if (_pull < dist) pos = from + dir * _pull;
            }
        }

        // Keep above the ground under the camera. The ray starts above both the camera and its target, so it
        // also finds ground that the camera has sunk beneath.
        float top = MathF.Max(pos.Y, anchor?.Y ?? pos.Y) + clearance + 0.01f;
        var origin = new Vector3(pos.X, top, pos.Z);
        float length = top - pos.Y + clearance;
        if (CastPastTargets(rc, origin, -Vector3.UnitY, length, GroundLayers, false, out var down))
        {
            float groundY = top - down;
            if (pos.Y < groundY + clearance) pos.Y = groundY + clearance;
        }

        // And above the water, unless the target itself is well under it (a dive): a swimmer floating with its
        // back awash keeps the camera over the surface, where it can see it.
        if (WaterLayers != 0 && CastPastTargets(rc, origin, -Vector3.UnitY, length + 0.5f, WaterLayers, true, out var wet))
        {
            float waterY = top - wet;
            if ((anchor?.Y ?? pos.Y) > waterY - DiveDepth && pos.Y < waterY + clearance) pos.Y = waterY + clearance;
        }
        return pos;
    }

    /// <summary>A ray cast that passes through the camera's own targets (their colliders, parents and children).</summary>
    private bool CastPastTargets(IRaycaster rc, Vector3 origin, Vector3 dir, float maxDistance, int layers, bool triggers, out float distance)
    {
        float travelled = 0f;
        for (int attempt = 0; attempt < 4 && travelled < maxDistance; attempt++)
        {
            if (!rc.Raycast(origin + dir * travelled, dir, maxDistance - travelled, layers, triggers, out var hit)) break;
            float at = travelled + MathF.Max(0f, hit.Distance);
            if (!IsTargetObject(hit.GameObject))
            {
                distance = at;
                return true;
            }
            travelled = at + 0.05f;
        }
        distance = 0f;
        return false;
    }

    private bool IsTargetObject(GameObject? g)
    {
        if (g == null) return false;
        var t = g.Transform;
        return (Follow != null && (t.IsChildOf(Follow) || Follow.IsChildOf(t)))
            || (LookAt != null && (t.IsChildOf(LookAt) || LookAt.IsChildOf(t)));
    }
}
