using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// Moves its object over the navigation mesh: plans a path to <see cref="Destination"/>, steers along its
/// corners with <see cref="Speed"/>, <see cref="Acceleration"/> and <see cref="AngularSpeed"/>, keeps to the mesh
/// surface (its height follows the ground), stops within <see cref="StoppingDistance"/> and keeps apart from other
/// agents. Stepped once per frame by the <see cref="NavMeshSystem"/>, after the per-frame updates. A path request
/// is answered in the same frame's agent step, or at once when the new destination lies in the polygon the
/// current complete path already ends in.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed, world units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Largest change of velocity per second, world units per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>Turn rate of the object towards its direction of travel, degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops once the remaining distance along its path is at most this.</summary>
    public float StoppingDistance;

    /// <summary>Slow down before the end of the path so the agent stops there instead of overshooting.</summary>
    public bool AutoBraking = true;

    /// <summary>Radius used to keep agents apart.</summary>
    public float Radius = 0.5f;

    /// <summary>Height; agents farther apart vertically than this do not push each other.</summary>
    public float Height = 2f;

    /// <summary>Height of the object's origin above the mesh surface.</summary>
    public float BaseOffset;

    /// <summary>Areas the agent may walk (bit 1 &lt;&lt; area).</summary>
    public int AreaMask = NavMesh.AllAreas;

    /// <summary>Push apart from other agents that overlap this one.</summary>
    public bool Separation = true;

    private NavMeshSystem? _system;
    private NavMeshData? _mesh;
    private readonly AgentRoute _route = new();
    private readonly NavMeshPath _path = new();
    private Vector3 _pos;
    private Vector3 _target;
    private Vector3 _steerTarget;
    private bool _repullAfterBlock;
    private double _plannedAt;
    private readonly List<int> _walkPolys = new();
    private readonly List<int> _walkLinks = new();
    private Vector2 _velocity;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _hasPath;
    private bool _pending;
    private bool _placed;
    private bool _isStopped;
    private bool _updatePosition = true;
    private int _cornerIndex;
    private int _writtenVersion = -1;
    private int _placeTriedVersion = -1;
    private bool _warnedOffMesh;
    private NavMeshPathStatus _status = NavMeshPathStatus.PathInvalid;

    internal bool Queued;
    internal bool Separates => Separation && _placed;
    internal Vector3 Simulated { get => _target; set => _target = value; }

    /// <summary>Steering velocity on the ground plane (x, z).</summary>
    internal Vector2 PlanarVelocity => _velocity;

    // ----- state -----

    /// <summary>The point the agent heads for. Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : _pos;
        set => SetDestination(value);
    }

    /// <summary>True from a path request until its path is computed.</summary>
    public bool PathPending => _pending;

    public bool HasPath => _hasPath;

    public NavMeshPathStatus PathStatus => _status;

    /// <summary>The current path (corners from where it was planned or last re-pulled to its end).</summary>
    public NavMeshPath Path => _path;

    /// <summary>Current steering velocity on the ground plane, world units per second (Y is 0).</summary>
    public Vector3 Velocity => new(_velocity.X, 0, _velocity.Y);

    /// <summary>True while the agent stands on a navigation mesh.</summary>
    public bool IsOnNavMesh => _placed && IsActiveAndEnabled;

    /// <summary>While true the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>When false the agent simulates its position (<see cref="NextPosition"/>) but leaves the transform alone.</summary>
    public bool UpdatePosition
    {
        get => _updatePosition;
        set
        {
            if (_updatePosition == value) return;
            _updatePosition = value;
            if (value && _placed) WriteTransform();
        }
    }

    /// <summary>When false the agent never turns its transform.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The simulated position on the mesh surface. Setting it moves the agent over the mesh without teleporting.</summary>
    public Vector3 NextPosition
    {
        get => _placed ? _pos : Transform.Position;
        set
        {
            if (!_placed || _mesh == null) return;
            _pos = _target = MoveAlongMesh(_pos, value);
            if (_updatePosition) WriteTransform();
        }
    }

    /// <summary>
    /// Distance left along the path from the agent to its end; 0 without a path, infinity while a path is pending.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath || _path.CornerCount == 0) return 0;
            int k = Math.Min(_cornerIndex, _path.CornerCount - 1);
            float d = Vector3.Distance(_pos, _path.GetCorner(k));
            for (int i = k + 1; i < _path.CornerCount; i++) d += Vector3.Distance(_path.GetCorner(i - 1), _path.GetCorner(i));
            return d;
        }
    }

    // ----- operations -----

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. False (and a warning, once) when the agent is disabled or
    /// not on a navigation mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        // A mesh built since the agent was enabled (in the same start-up frame) can take it now.
        if (!_placed && IsActiveAndEnabled && _system != null && _placeTriedVersion != _system.MeshVersion) TryPlace();
        if (!IsActiveAndEnabled || !_placed || _mesh == null || _system == null)
        {
            if (!_warnedOffMesh && IsAttached)
            {
                _warnedOffMesh = true;
                Engine.Log.Warning($"{Name}: SetDestination needs an enabled agent placed on a navigation mesh", GameObject);
            }
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        var previous = _destination;
        _destination = target;
        _hasDestination = true;
        if (!_pending && _hasPath && _status == NavMeshPathStatus.PathComplete && _route.Mesh == _mesh && _route.Corridor.Count > 0
            && _mesh.SamplePosition(target, NavMesh.QueryExtent, AreaMask, out var hit)
            && _mesh.FindPolygon(hit.Position, AreaMask) == _route.Corridor[^1])
        {
            // Same end polygon: keep the corridor, move its end.
            _route.End = hit.Position;
            Repull();
            return true;
        }
        if (!_pending && TryMoveEnd(previous, target)) return true;
        _pending = true;
        _system.QueueRequest(this);
        return true;
    }

    /// <summary>
    /// A destination that moved only a little from the last one (a fleeing animal's goal, a walking target) moves
    /// the end of the current corridor along the straight segment towards it, instead of a new search. Full
    /// searches still happen at least every <see cref="NavMeshSystem.ReplanInterval"/> seconds, when the segment
    /// is blocked on a complete path, or when the corridor would fold back behind the agent.
    /// </summary>
    private bool TryMoveEnd(Vector3 previous, Vector3 target)
    {
        if (!_hasPath || _route.Mesh != _mesh || _mesh == null || _system == null || _route.Corridor.Count == 0) return false;
        var oldEnd = _route.End;
        if (Vector2.Distance(Flat(previous), Flat(target)) > NavMeshSystem.MoveEndLimit) return false;
        if (Engine.Time.TimeSinceStart - _plannedAt > _system.ReplanInterval) return false;
        _walkPolys.Clear();
        _walkLinks.Clear();
        bool reachedAll = _mesh.WalkSegment(_route.Corridor[^1], Flat(oldEnd), Flat(target), AreaMask, _walkPolys, _walkLinks, out var reached, out _);
        if (!reachedAll && _status == NavMeshPathStatus.PathComplete) return false;
        var c = _route.Corridor;
        var l = _route.Links;
        // Folding back behind the agent would drop the polygon it stands in: search instead.
        foreach (int p in _walkPolys)
        {
            int k = c.LastIndexOf(p);
            if (k >= 0 && k < _route.Index) return false;
        }
        for (int i = 0; i < _walkPolys.Count; i++)
        {
            int p = _walkPolys[i];
            int k = c.LastIndexOf(p);
            if (k >= 0)
            {
                // The walk came back into a polygon of the corridor: cut the loop.
                c.RemoveRange(k + 1, c.Count - k - 1);
                l.RemoveRange(k, l.Count - k);
                continue;
            }
            c.Add(p);
            l.Add(_walkLinks[i]);
        }
        var end = _mesh.Lift(reached, c[^1]);
        bool onMesh = reachedAll && MathF.Abs(end.Y - target.Y) <= NavMesh.QueryExtent;
        _status = onMesh ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        _route.End = end;
        Repull();
        return true;
    }

    /// <summary>Clears the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _pending = false;
        _hasDestination = false;
        _route.Clear();
        _path.ClearCorners();
        _status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>
    /// Moves the agent at once to the mesh point nearest <paramref name="newPosition"/> (within
    /// <see cref="NavMesh.QueryExtent"/>), clearing its path and velocity. False, and nothing moves, when no mesh is near.
    /// </summary>
    public bool Warp(Vector3 newPosition)
    {
        var sys = _system ?? Engine.GetSystem<NavMeshSystem>();
        if (sys == null || !sys.Sample(newPosition - new Vector3(0, BaseOffset, 0), NavMesh.QueryExtent, AreaMask, out var hit, out var mesh)) return false;
        ResetPath();
        _mesh = mesh;
        _placed = true;
        _pos = _target = hit.Position;
        _velocity = Vector2.Zero;
        if (_updatePosition) WriteTransform();
        return true;
    }

    /// <summary>A path from the agent to <paramref name="target"/> over its area mask, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (_system == null || !_placed) return false;
        return _system.CalculatePath(_pos, target, AreaMask, path, null);
    }

    // ----- lifecycle -----

    protected internal override void OnEnable()
    {
        _system = Engine.GetOrAddSystem(_ => new NavMeshSystem());
        _system.Register(this);
        _warnedOffMesh = false;
        TryPlace();
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        ResetPath();
        _velocity = Vector2.Zero;
        _placed = false;
    }

    internal void OnMeshRemoved(NavMeshData data)
    {
        if (_mesh != data) return;
        ResetPath();
        _mesh = null;
        _placed = false;
        _velocity = Vector2.Zero;
    }

    private void TryPlace()
    {
        if (_system == null) return;
        _placeTriedVersion = _system.MeshVersion;
        var at = Transform.Position - new Vector3(0, BaseOffset, 0);
        if (!_system.Sample(at, Math.Max(NavMesh.QueryExtent, Height), AreaMask, out var hit, out var mesh))
        {
            _placed = false;
            return;
        }
        _mesh = mesh;
        _placed = true;
        _pos = _target = hit.Position;
        if (_updatePosition) WriteTransform();
    }

    private void WriteTransform()
    {
        Transform.Position = _pos + new Vector3(0, BaseOffset, 0);
        _writtenVersion = Transform.Version;
    }

    // ----- stepping (called by the system) -----

    internal void ComputeRequestedPath()
    {
        if (!_pending) return;
        _pending = false;
        if (!_placed || _system == null || !_hasDestination)
        {
            _status = NavMeshPathStatus.PathInvalid;
            return;
        }
        if (!_system.CalculatePath(_pos, _destination, AreaMask, _path, _route))
        {
            _hasPath = false;
            _route.Clear();
            _status = NavMeshPathStatus.PathInvalid;
            return;
        }
        _status = _path.Status;
        _hasPath = true;
        _cornerIndex = Math.Min(1, _path.CornerCount - 1);
        _plannedAt = Engine.Time.TimeSinceStart;
    }

    private void Repull()
    {
        if (_route.Mesh == null) return;
        _route.Mesh.StringPull(_pos, _route.End, _route.Links, _route.Index, _path.CornerList, AreaMask);
        _path.Status = _status;
        _cornerIndex = Math.Min(1, _path.CornerCount - 1);
    }

    internal void Steer(float dt)
    {
        if (_system == null) return;
        // Someone moved the transform: follow it onto the mesh.
        if (_updatePosition && _placed && Transform.Version != _writtenVersion)
        {
            var at = Transform.Position - new Vector3(0, BaseOffset, 0);
            if (_mesh != null && _mesh.SamplePosition(at, Math.Max(NavMesh.QueryExtent, Height), AreaMask, out var hit))
            {
                _pos = hit.Position;
                _writtenVersion = Transform.Version;
                TrackCorridor();
            }
            else
            {
                _placed = false;
                ResetPath();
            }
        }
        if (!_placed)
        {
            if (_system.MeshVersion != _placeTriedVersion || (_updatePosition && Transform.Version != _writtenVersion))
            {
                TryPlace();
                _writtenVersion = Transform.Version;
            }
            _velocity = Vector2.Zero;
            _target = _pos;
            return;
        }

        var desired = Vector2.Zero;
        if (_hasPath && !_isStopped && _path.CornerCount > 0 && dt > 0)
        {
            TrackCorridor();
            if (_repullAfterBlock)
            {
                // Blocked last step (pushed into a pocket): aim from where the agent now is.
                _repullAfterBlock = false;
                Repull();
            }
            int last = _path.CornerCount - 1;
            var pos2 = new Vector2(_pos.X, _pos.Z);
            while (_cornerIndex < last && Vector2.Distance(pos2, Flat(_path.GetCorner(_cornerIndex))) <= 0.05f) _cornerIndex++;
            float remaining = RemainingDistance;
            if (remaining > StoppingDistance + 1e-3f)
            {
                var to = Flat(_path.GetCorner(_cornerIndex)) - pos2;
                float len = to.Length();
                if (len > 1e-6f)
                {
                    float speed = Speed;
                    if (AutoBraking && _cornerIndex == last)
                    {
                        float left = Math.Max(0, remaining - StoppingDistance);
                        speed = Math.Min(speed, MathF.Sqrt(2 * Math.Max(Acceleration, 1e-3f) * left));
                        speed = Math.Min(speed, left / dt);
                    }
                    desired = to / len * speed;
                }
            }
        }
        float maxDelta = Acceleration * dt;
        var dv = desired - _velocity;
        float dl = dv.Length();
        _velocity = dl <= maxDelta || dl < 1e-9f ? desired : _velocity + dv / dl * maxDelta;
        _target = _steerTarget = _pos + new Vector3(_velocity.X, 0, _velocity.Y) * dt;
    }

    internal void Push(Vector2 delta) => _target += new Vector3(delta.X, 0, delta.Y);

    internal void FinishStep(float dt)
    {
        if (!_placed || _mesh == null) return;
        var from = _pos;
        var moved = MoveAlongMesh(_pos, _target);
        // Pushed against the edge of the mesh: the agent's own move wins over the push.
        if (moved == from && _target != _steerTarget) moved = MoveAlongMesh(_pos, _steerTarget);
        // Blocked by the edge of the mesh: keep only the velocity that was actually achieved.
        if (dt > 0 && _velocity != Vector2.Zero)
        {
            var want = new Vector2(_target.X - from.X, _target.Z - from.Z);
            var got = new Vector2(moved.X - from.X, moved.Z - from.Z);
            if (Vector2.DistanceSquared(want, got) > 1e-10f)
            {
                _repullAfterBlock = true;
                var v = got / dt;
                if (v.LengthSquared() < _velocity.LengthSquared()) _velocity = Vector2.Dot(_velocity, v) > 0 ? v : Vector2.Zero;
            }
        }
        _pos = _target = moved;

        if (UpdateRotation && _updatePosition && dt > 0 && _velocity.LengthSquared() > 1e-4f)
        {
            float want = MathF.Atan2(_velocity.X, _velocity.Y) * 180f / MathF.PI;
            var f = Transform.Forward;
            float have = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            float delta = EulerAngles.WrapSigned(want - have);
            float stepDeg = AngularSpeed * dt;
            float yaw = have + Math.Clamp(delta, -stepDeg, stepDeg);
            Transform.Rotation = EulerAngles.ToQuaternion(0, yaw, 0);
        }
        if (_updatePosition) WriteTransform();
    }

    /// <summary>Keeps the corridor index on the polygon the agent is in; re-plans when it has left the corridor.</summary>
    private void TrackCorridor()
    {
        if (!_hasPath || _route.Mesh != _mesh || _mesh == null || _route.Corridor.Count == 0) return;
        int poly = _mesh.FindPolygon(_pos, AreaMask);
        var c = _route.Corridor;
        if (poly < 0 || poly == c[_route.Index]) return;
        for (int k = _route.Index + 1; k < Math.Min(c.Count, _route.Index + 16); k++)
        {
            if (c[k] != poly) continue;
            _route.Index = k;
            Repull();
            return;
        }
        for (int k = _route.Index - 1; k >= Math.Max(0, _route.Index - 4); k--)
        {
            if (c[k] != poly) continue;
            _route.Index = k;
            Repull();
            return;
        }
        // Pushed out of the corridor: plan again from here, keep walking meanwhile.
        if (_hasDestination && !_pending)
        {
            _pending = true;
            _system?.QueueRequest(this);
        }
    }

    private Vector3 MoveAlongMesh(Vector3 from, Vector3 to)
    {
        var mesh = _mesh!;
        if (TryCell(mesh, to.X, to.Z, out var p)) return p;
        if (TryCell(mesh, to.X, from.Z, out p)) return p;
        if (TryCell(mesh, from.X, to.Z, out p)) return p;
        float reach = Vector2.Distance(Flat(from), Flat(to)) + mesh.CellSize;
        if (mesh.SamplePosition(new Vector3(to.X, from.Y, to.Z), reach, AreaMask, out var hit)
            && Vector2.Distance(Flat(hit.Position), Flat(from)) <= reach)
            return hit.Position;
        return from;
    }

    private bool TryCell(NavMeshData mesh, float x, float z, out Vector3 p)
    {
        int c = mesh.LocateCell(x, z, AreaMask);
        if (c < 0)
        {
            p = default;
            return false;
        }
        p = new Vector3(x, mesh.HeightAt(x, z, c), z);
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
