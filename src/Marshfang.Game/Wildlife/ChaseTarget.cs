using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hunt;
using Marshfang.Game.Settings;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Navigation;
using Marshfang.Platform.Scenes;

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
/// ground. Its speeds are its own (its clips play in place; root motion is off) times the difficulty's.
/// <para>
/// Every chase starts with a warning: for <see cref="NoticeTime"/> seconds the chaser stands facing its target with a
/// "!" over it (the HUD's <c>NoticeMarks</c>) and calls out (a shout, a snort, a growl), and raises
/// <see cref="OnSpotted"/>; only then does it move. With <see cref="Watch"/> it looks out for the player itself (a
/// <see cref="Watcher"/> with a lookout's view ahead, blocked by trunks, huts, rocks, reeds and the ground): wary,
/// it stops its round and looks toward what it noticed, then walks over to see; alarmed, it gives chase; after <see cref="LoseAfter"/>
/// seconds without seeing or hearing the player it gives up (<see cref="OnLost"/>) and walks its round again.
/// With <see cref="Charges"/> it chases in charges: a scrape of a foot and a pause (<see cref="ScrapeTime"/>,
/// <see cref="ChargePause"/>), then a straight run past where the target stood that turns only
/// <see cref="ChargeTurn"/> degrees a second, so a side-step at the last moment lets it by; then it recovers and,
/// while it still has the target in mind, scrapes again.
/// </para>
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

    /// <summary>It looks out for the player itself and gives chase when alarmed; it gives up when it has lost the player.</summary>
    public bool Watch;

    /// <summary>Seconds between noticing the target (marked, calling) and moving.</summary>
    [Range(1, 5)] public float NoticeTime = 1.2f;

    /// <summary>Seconds without seeing or hearing the player after which a watching chaser gives up.</summary>
    [Range(0.5, 60)] public float LoseAfter = 6f;

    /// <summary>It chases in straight charges, each after a scrape and a pause.</summary>
    public bool Charges;
    [Range(0, 5)] public float ScrapeTime = 1.2f;
    [Range(0, 3)] public float ChargePause = 0.4f;

    /// <summary>How fast a charge may turn after its target, degrees per second.</summary>
    [Range(0, 360)] public float ChargeTurn = 20f;

    /// <summary>How far past where the target stood a charge runs on, metres.</summary>
    [Range(0, 30)] public float Overrun = 5f;

    /// <summary>Seconds it stands after a charge before the next.</summary>
    [Range(0, 10)] public float ChargeRecover = 1.5f;
    public string ScrapeState = "scrape";

    /// <summary>Raised when it notices its target, before it moves; and when it gives up a chase.</summary>
    public LevelEvent OnSpotted = new();
    public LevelEvent OnLost = new();

    public enum Phase { Idle, Round, Look, Notice, Chase, Scrape, Pause, Charge, Recover }

    [NonSerializedField] public Phase phase;

    [NonSerializedField] public bool chasing;
    [NonSerializedField] public bool walkingRound;
    [NonSerializedField] public int roundIndex;

    /// <summary>True while a chaser that cannot get nearer (its target in the water) stands and waits.</summary>
    [NonSerializedField] public bool waiting;

    private const float WaypointReach = 0.3f;

    /// <summary>Seconds without headway before a chaser stands (so short pauses between paths do not flicker).</summary>
    private const float StandAfter = 0.4f;


    /// <summary>Seconds a watching chaser stands after a catch before it walks its round again.</summary>
    public const float CatchRest = 3f;

    private bool _stopped;
    private float _restFor;

    /// <summary>Seconds after a chase within which a new one starts without a warning.</summary>
    public const float RewarnAfter = 5f;

    private double _lastChased = double.NegativeInfinity;

    /// <summary>Within this many metres of its target a charge runs straight on.</summary>
    private const float Committed = 6f;

    private Watcher? _watcher;
    private Transform? _eyes;
    private float _phaseTime;
    private Vector3 _chargeDir;
    private float _chargeLeft;

    /// <summary>Its awareness of the player (a lookout's view); held full while it chases.</summary>
    public Watcher? Senses => _watcher;

    /// <summary>The chase speed with the difficulty's share.</summary>
    public float ChaseSpeed => Speed * Difficulty.ChaserSpeed(Engine.Prefs);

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

    protected override void Awake()
    {
        _watcher = new Watcher(GameObject, SenseProfile.Lookout);
    }

    protected override void Start()
    {
        // The chaser is moved here: its clips only show the gait (a walk clip's own root motion had added its
        // pace to the chaser's speed).
        var anim = GetComponent<Animator>();
        if (anim != null) anim.ApplyRootMotion = false;
        _eyes = Transform.Find("Mouth");
    }

    protected override void OnEnable()
    {
        if (_watcher != null) Hunt.Senses.Of(Engine).Add(_watcher);
    }

    protected override void OnDisable()
    {
        if (_watcher != null) Hunt.Senses.Of(Engine).Remove(_watcher);
    }

    /// <summary>Gives chase: first it stands marked and calling for <see cref="NoticeTime"/>, then it moves.</summary>
    public void StartChase()
    {
        if (target == null || target.GameObject.IsDestroyed) target = GameManager.Instance?.Player?.Transform;
        if (target == null) { Debug.LogWarning("Nothing to chase.", GameObject); return; }
        if (phase == Phase.Notice) return;
        _stopped = false;
        _restFor = 0f;
        bool already = chasing;
        chasing = true;
        walkingRound = false;
        waiting = false;
        NewLeg();
        if (already) return;
        // A chase taken up again straight after the last (after a bite, a rest) needs no second warning.
        if (Engine.Time.TimeSinceStart - _lastChased < RewarnAfter) Go();
        else Notice();
    }

    private void Notice()
    {
        phase = Phase.Notice;
        _phaseTime = NoticeTime;
        _watcher?.Hold(1f);
        Play(StandState);
        var voice = CreatureVoice.For(GameObject);
        var call = CallName();
        voice.Play(SoundBank.Get(call), 1f);
        Creature.Captions.Post(Engine, call == SoundBank.Shout ? "caption.shout" : call == SoundBank.Growl ? "caption.growl" : "caption.snort", Transform.Position);
        OnSpotted.Invoke();
        if (_phaseTime <= 0f) Go();
    }

    private string CallName()
    {
        if (GetComponent<HumanoidBehavior>() != null || Name.Contains("Hunter") || Name.Contains("Fisher")) return SoundBank.Shout;
        return CompareTag("BigCrocodile") ? SoundBank.Growl : SoundBank.Snort;
    }

    /// <summary>After the warning: the chase itself, or the first scrape before a charge.</summary>
    private void Go()
    {
        if (Charges) { Scrape(); return; }
        phase = Phase.Chase;
        NewLeg();
        Play(ChaseState);
    }

    private void Scrape()
    {
        phase = Phase.Scrape;
        _phaseTime = ScrapeTime;
        Play(ScrapeState);
        CreatureVoice.For(GameObject).Play(SoundBank.Get(SoundBank.Scrape), 1f);
        Creature.Captions.Post(Engine, "caption.scrape", Transform.Position);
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
        phase = Phase.Round;
        _stopped = false;
        _restFor = 0f;
        NewLeg();
        Play(ChaseState);
    }

    /// <summary>Stops chasing and walking its round; a watching chaser stops watching too, until it is sent again.</summary>
    public void StopChase()
    {
        _stopped = true;
        _restFor = 0f;
        _watcher?.Hold(0f);
        if (!chasing && !walkingRound) return;
        Halt();
    }

    /// <summary>Stands where it is, the chase or the round over.</summary>
    private void Halt()
    {
        chasing = false;
        walkingRound = false;
        waiting = false;
        phase = Phase.Idle;
        _watcher?.Hold(MathF.Min(_watcher.Awareness, Watcher.WaryAt));
        Play(StandState);
    }

    /// <summary>It has its target: it stops, and a watching chaser walks its round again after a rest.</summary>
    private void Caught()
    {
        Halt();
        if (Watch) _restFor = CatchRest;
        OnCaught.Invoke();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var w = _watcher;
        if (chasing && phase != Phase.Notice) _lastChased = Engine.Time.TimeSinceStart;
        if (w != null)
        {
            w.Eye = _eyes != null ? _eyes.Position + new Vector3(0, 0.1f, 0) : Transform.Position + new Vector3(0, 1.5f, 0);
            w.Forward = Transform.Forward;
            if (Watch && !_stopped && dt > 0f) Hunt.Senses.Of(Engine).Step(w, dt);
            // Set on its warning and held while it is after its target, so its mark shows; a chaser that does not
            // watch for itself knows only whether it has been sent.
            if (!Watch || _stopped) w.Hold(chasing ? 1f : 0f);
            else if (phase == Phase.Notice) w.Hold(1f);
        }
        switch (phase)
        {
            case Phase.Idle:
                if (!Watch || w == null || _stopped) return;
                if (_restFor > 0f)
                {
                    _restFor -= dt;
                    if (_restFor <= 0f && Round.Count > 0) ResumeRound();
                    return;
                }
                if (w.Stage == AwarenessStage.Alarmed) ChasePlayer();
                else if (w.Stage == AwarenessStage.Wary && w.HasCue) Face(w.Cue, dt);
                return;
            case Phase.Round:
                if (Watch && w != null && w.Stage == AwarenessStage.Alarmed) { ChasePlayer(); return; }
                if (Watch && w != null && w.Stage == AwarenessStage.Wary && w.HasCue)
                {
                    phase = Phase.Look;
                    _phaseTime = 0f;
                    _walking = false;
                    Play(StandState);
                    return;
                }
                Patrol();
                return;
            case Phase.Look:
                if (w == null) { phase = Phase.Round; return; }
                if (w.Stage == AwarenessStage.Alarmed) { ChasePlayer(); return; }
                if (w.Stage == AwarenessStage.Calm) { ResumeRound(); return; }
                Investigate(w, dt);
                return;
            case Phase.Notice:
                if (target != null) Face(target.Position, dt);
                _phaseTime -= dt;
                if (_phaseTime <= 0f) Go();
                return;
            case Phase.Scrape:
                if (target != null) Face(target.Position, dt);
                _phaseTime -= dt;
                if (_phaseTime <= 0f)
                {
                    phase = Phase.Pause;
                    _phaseTime = ChargePause;
                    Play(StandState);
                }
                return;
            case Phase.Pause:
                _phaseTime -= dt;
                if (_phaseTime <= 0f) Charge();
                return;
            case Phase.Charge:
                Charging(dt);
                return;
            case Phase.Recover:
                _phaseTime -= dt;
                if (_phaseTime > 0f) return;
                if (Lost()) GiveUp();
                else Scrape();
                return;
            case Phase.Chase:
                if (Lost()) { GiveUp(); return; }
                Chase(dt);
                return;
        }
    }

    /// <summary>Wary: it looks toward what it noticed, and after a while walks over to see what it was.</summary>
    private void Investigate(Watcher w, float dt)
    {
        _phaseTime += dt;
        var to = w.Cue - Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        bool go = _phaseTime >= LookFor && d > InvestigateTo;
        if (go != _walking)
        {
            _walking = go;
            Play(go ? ChaseState : StandState);
        }
        if (!go || d < 1e-4f) { Face(w.Cue, dt); return; }
        Step(to / d, MathF.Min(RoundSpeed * dt, d - InvestigateTo));
    }

    /// <summary>Seconds a wary watcher looks before it walks over, and how near it goes, metres.</summary>
    private const float LookFor = 2.5f, InvestigateTo = 3f;

    private bool _walking;

    /// <summary>A watching chaser has lost its target once it has neither seen nor heard it for a while.</summary>
    private bool Lost() => Watch && _watcher != null && _watcher.SinceSensed >= LoseAfter;

    private void GiveUp()
    {
        Halt();
        OnLost.Invoke();
        if (Round.Count > 0) ResumeRound();
    }

    /// <summary>Back to its round, from the nearest waypoint.</summary>
    private void ResumeRound()
    {
        if (Round.Count == 0) { phase = Phase.Idle; Play(StandState); return; }
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < Round.Count; i++)
        {
            var t = Round[i];
            if (t == null || t.GameObject.IsDestroyed) continue;
            float d = Flat(t.Position - Transform.Position);
            if (d < best) { best = d; nearest = i; }
        }
        chasing = false;
        walkingRound = true;
        roundIndex = nearest;
        phase = Phase.Round;
        NewLeg();
        Play(ChaseState);
    }

    private void Face(Vector3 at, float dt)
    {
        var d = at - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f) return;
        var want = Transform.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, MathF.Min(1f, 6f * dt));
    }

    private void Charge()
    {
        if (target == null || target.GameObject.IsDestroyed) { Halt(); return; }
        var d = target.Position - Transform.Position;
        d.Y = 0f;
        float distance = d.Length();
        _chargeDir = distance > 1e-4f ? d / distance : Transform.Forward;
        _chargeLeft = distance + Overrun;
        phase = Phase.Charge;
        Play(ChaseState);
    }

    /// <summary>A straight run that turns only a little after the target; it hits what it reaches.</summary>
    private void Charging(float dt)
    {
        if (target == null || target.GameObject.IsDestroyed) { Halt(); return; }
        var to = target.Position - Transform.Position;
        to.Y = 0f;
        float distance = to.Length();
        if (distance <= CatchDistance)
        {
            Caught();
            return;
        }
        // Close in, it is committed: it no longer turns, so a last side-step lets it by.
        if (distance > 1e-4f && distance > Committed)
        {
            // Turn toward the target by at most the charge's turn this step.
            var want = to / distance;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(_chargeDir, want), -1f, 1f));
            float most = ChargeTurn * (MathF.PI / 180f) * dt;
            if (angle > 1e-4f && Vector3.Dot(_chargeDir, want) > 0f)
            {
                float t = MathF.Min(1f, most / angle);
                _chargeDir = Vector3.Normalize(Vector3.Lerp(_chargeDir, want, t));
            }
        }
        float length = MathF.Min(ChaseSpeed * dt, _chargeLeft);
        float went = Step(_chargeDir, length);
        _chargeLeft -= length;
        if (_chargeLeft <= 1e-4f || went < length * 0.25f)
        {
            phase = Phase.Recover;
            _phaseTime = ChargeRecover;
            Play(StandState);
        }
    }

    private void Chase(float dt)
    {
        if (!chasing || target == null || target.GameObject.IsDestroyed) return;
        var from = Transform.Position;
        var to = target.Position;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float distance = flat.Length();
        if (distance <= CatchDistance)
        {
            Caught();
            return;
        }
        _sincePlan += dt;
        if (!_planned || (_sincePlan >= RepathInterval && (!_onMesh || Flat(to - _planGoal) > RepathDistance
            || (PathDone && _path.Status == NavMeshPathStatus.PathComplete))))
            Plan(to);
        // Never into the target: it stops at half the catch distance at the most.
        float length = MathF.Min(ChaseSpeed * dt, distance - CatchDistance * 0.5f);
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
