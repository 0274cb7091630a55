using System.Numerics;
using Marshfang.Platform;
using Marshfang.Platform.Navigation;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// Runs its object at a target once <see cref="StartChase"/> is called (the player unless a target is set): a
/// fisherman after a thief, a hunter on his round, a charging rhino. It goes along the navigation mesh, round huts,
/// trees, boats and the jetty: a path is asked for when the chase starts and again at most every
/// <see cref="RepathInterval"/> seconds while the target has moved, and the chaser walks its corners at its own
/// speed. Within <see cref="CatchDistance"/> it stops and raises <see cref="OnCaught"/> once. With
/// <see cref="StopAtWater"/> it keeps to dry ground: while its target is out of reach in the water it walks to the
/// nearest point of the shore and waits there, standing; without it, it swims just under the surface over deep
/// water. Between chases it can walk a <see cref="Round"/> of waypoints in a loop (<see cref="WalkRound"/>), as a
/// hunter or a guard does, also along the mesh. Where there is no mesh within reach it goes straight, as over open
/// ground.
/// </summary>
public sealed class ChaseTarget : Component
{
    public Transform? target;
    [Range(0, 30)] public float Speed = 3.5f;
    [Range(0, 20)] public float CatchDistance = 1.5f;
    public bool StopAtWater = true;
    public float WaterLevel = SwampLayout.WaterLevel;

    /// <summary>A swimmer (<see cref="StopAtWater"/> off) keeps this far below the surface over deep water.</summary>
    [Range(0, 10)] public float SwimDepth = 0.3f;

    /// <summary>Animator state played while chasing, and when the chase stops (empty: left as it is).</summary>
    public string ChaseState = "Walk";
    public string StandState = "";

    public LevelEvent OnCaught = new();

    /// <summary>Waypoints walked in a loop at <see cref="RoundSpeed"/> while not chasing.</summary>
    public List<Transform> Round = new();
    [Range(0, 30)] public float RoundSpeed = 1.2f;

    /// <summary>Least game time between two path queries of one chaser, seconds.</summary>
    [Range(0.05, 5)] public float RepathInterval = 0.25f;

    /// <summary>How far the target must have moved from the end of the current path before a new one is asked for.</summary>
    [Range(0, 10)] public float RepathDistance = 0.5f;

    [NonSerializedField] public bool chasing;
    [NonSerializedField] public bool walkingRound;
    [NonSerializedField] public int roundIndex;

    /// <summary>True while a chaser that cannot get nearer (its target in the water) stands and waits.</summary>
    [NonSerializedField] public bool waiting;

    private const float WaypointReach = 0.3f;

    /// <summary>Seconds without headway before a chaser stands (so short pauses between paths do not flicker).</summary>
    private const float StandAfter = 0.4f;


    private readonly NavMeshPath _path = new();
    private bool _onMesh;          // the last query found a path: follow its corners
    private bool _planned;         // a query has been made since the chase (or the leg of the round) began
    private int _corner;           // the corner walked to next
    private float _sincePlan;      // game seconds since the last query
    private Vector3 _planGoal;     // where the goal was at the last query
    private float _stuckFor;       // seconds without headway

    /// <summary>Walkable ground only for a land chaser; water too for a swimmer.</summary>
    private int AreaMask => StopAtWater ? 1 << NavMesh.WalkableArea : NavMesh.AllAreas;

    /// <summary>The corners of the path being walked (for tools and tests).</summary>
    public NavMeshPath CurrentPath => _path;

    /// <summary>Path queries made so far (for tools and tests).</summary>
    public int PathQueries { get; private set; }

    /// <summary>True while the chaser walks a path of the navigation mesh (false: straight, no mesh in reach).</summary>
    public bool FollowsMesh => _onMesh;

    public void StartChase()
    {
        if (target == null || target.GameObject.IsDestroyed) target = GameManager.Instance?.Player?.Transform;
        if (target == null) { Debug.LogWarning("Nothing to chase.", GameObject); return; }
        chasing = true;
        walkingRound = false;
        NewLeg();
        Play(ChaseState);
    }

    /// <summary>Chases the player, whatever the target was.</summary>
    public void ChasePlayer()
    {
        target = null;
        StartChase();
    }

    /// <summary>Walks the round from its first waypoint; a chase ends it.</summary>
    public void WalkRound()
    {
        if (Round.Count == 0) { Debug.LogWarning("No round to walk.", GameObject); return; }
        chasing = false;
        walkingRound = true;
        roundIndex = 0;
        NewLeg();
        Play(ChaseState);
    }

    public void StopChase()
    {
        if (!chasing && !walkingRound) return;
        chasing = false;
        walkingRound = false;
        waiting = false;
        Play(StandState);
    }

    protected override void Update()
    {
        if (walkingRound) { Patrol(); return; }
        if (!chasing || target == null || target.GameObject.IsDestroyed) return;
        var from = Transform.Position;
        var to = target.Position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float distance = flat.Length();
        if (distance <= CatchDistance)
        {
            StopChase();
            OnCaught.Invoke();
            return;
        }
        float dt = Time.DeltaTime;
        _sincePlan += dt;
        if (!_planned || (_sincePlan >= RepathInterval && (!_onMesh || Flat(to - _planGoal) > RepathDistance
            || (PathDone && _path.Status == NavMeshPathStatus.PathComplete))))
            Plan(to);
        // Never into the target: it stops at half the catch distance at the most.
        float length = MathF.Min(Speed * dt, distance - CatchDistance * 0.5f);
        float went = _onMesh ? Walk(length) : Step(flat / distance, length);
        Headway(went, length);
    }

    private void Patrol()
    {
        var point = Round[roundIndex % Round.Count];
        if (point == null || point.GameObject.IsDestroyed) { NextWaypoint(); return; }
        var from = Transform.Position;
        var flat = new Vector3(point.Position.X - from.X, 0f, point.Position.Z - from.Z);
        float distance = flat.Length();
        _sincePlan += Time.DeltaTime;
        if (!_planned || (!_onMesh && _sincePlan >= RepathInterval)) Plan(point.Position);
        // Reached: at the waypoint, or at the end of the path to it when the mesh stops short of it.
        if (distance <= WaypointReach || (_onMesh && PathDone))
        {
            NextWaypoint();
            return;
        }
        float length = MathF.Min(RoundSpeed * Time.DeltaTime, distance);
        if (_onMesh) Walk(length);
        else Step(flat / distance, length);
    }

    private void NextWaypoint()
    {
        roundIndex = (roundIndex + 1) % Round.Count;
        NewLeg();
    }

    /// <summary>Forgets the path: the next frame asks for one to the new goal.</summary>
    private void NewLeg()
    {
        _planned = false;
        _onMesh = false;
        _stuckFor = 0f;
        waiting = false;
        _path.ClearCorners();
    }

    private bool PathDone => _corner >= _path.CornerCount;

    /// <summary>One path query from where the chaser stands to <paramref name="goal"/> (both on the ground below).</summary>
    private void Plan(Vector3 goal)
    {
        _planned = true;
        _sincePlan = 0f;
        PathQueries++;
        _planGoal = goal;
        var from = Transform.Position;
        var terrain = Terrain();
        if (terrain != null)
        {
            // A swimmer, or a target in the water, floats above the bed the mesh lies on.
            from.Y = MathF.Min(from.Y, terrain.HeightAt(from));
            goal.Y = MathF.Min(goal.Y, terrain.HeightAt(goal));
        }
        _onMesh = NavMesh.CalculatePath(from, goal, AreaMask, _path) && _path.CornerCount > 0;
        _corner = _onMesh ? Math.Min(1, _path.CornerCount - 1) : 0;
    }

    /// <summary>Walks <paramref name="length"/> metres along the path's corners; the distance actually walked.</summary>
    private float Walk(float length)
    {
        var at = Transform.Position;
        var pos = new Vector2(at.X, at.Z);
        var start = pos;
        Vector2 dir = default;
        while (length > 1e-5f && _corner < _path.CornerCount)
        {
            var c = _path.GetCorner(_corner);
            var to = new Vector2(c.X, c.Z) - pos;
            float d = to.Length();
            if (d <= length)
            {
                pos = new Vector2(c.X, c.Z);
                length -= d;
                _corner++;
                if (d > 1e-4f) dir = to / d;
            }
            else
            {
                dir = to / d;
                pos += dir * length;
                length = 0f;
            }
        }
        float step = Vector2.Distance(start, pos);
        if (step < 1e-6f) return 0f;
        return Step(new Vector3(dir.X, 0f, dir.Y), step, new Vector3(pos.X, at.Y, pos.Y));
    }

    /// <summary>Stands after a while without headway (waiting at the shore), walks again as soon as it moves.</summary>
    private void Headway(float went, float wanted)
    {
        if (wanted <= 1e-5f || went >= wanted * 0.25f)
        {
            _stuckFor = 0f;
            if (waiting)
            {
                waiting = false;
                Play(ChaseState);
            }
            return;
        }
        _stuckFor += Time.DeltaTime;
        if (!waiting && _stuckFor >= StandAfter)
        {
            waiting = true;
            Play(StandState);
        }
    }

    private float Step(Vector3 dir, float length) => Step(dir, length, Transform.Position + dir * length);

    /// <summary>Faces <paramref name="dir"/> and moves to <paramref name="next"/> on the ground; the distance moved.</summary>
    private float Step(Vector3 dir, float length, Vector3 next)
    {
        if (length <= 0f) return 0f;
        Transform.Rotation = Transform.LookRotation(dir, Vector3.UnitY);
        var terrain = Terrain();
        if (terrain != null)
        {
            float ground = terrain.HeightAt(next);
            if (StopAtWater && ground < WaterLevel) return 0f; // the edge of the water: it waits here
            next.Y = MathF.Max(ground, WaterLevel - SwimDepth);
        }
        Transform.Position = next;
        return length;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private SwampTerrain? Terrain() => SwampTerrain.Of(Engine);

    private void Play(string state)
    {
        if (string.IsNullOrEmpty(state)) return;
        var anim = GetComponent<Animator>();
        if (anim != null && anim.HasState(0, state)) anim.Play(state, 0, 0f);
    }
}
