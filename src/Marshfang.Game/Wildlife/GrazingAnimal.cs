using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Framework;
using Marshfang.Game.Hunt;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// Prey that lives on its spot: it grazes (its idle clip) for a while, then walks slowly to another point within
/// <see cref="WanderRadius"/> of its home, and so on. With a <see cref="FleeDistance"/> it watches for the crocodile
/// (a <see cref="Watcher"/>: it sees almost all round, less well with its head down grazing, and hears): wary, it
/// stops, lifts its head, turns toward what it noticed and gives a short call; alarmed, it calls the alarm to its
/// herd (the animals under the same parent) and runs <see cref="FlightLength"/> metres away from the threat at
/// <see cref="FleeSpeed"/> (a herd charged head-on scatters to both sides), stands on the look-out, and after
/// <see cref="MinCalm"/> to <see cref="MaxCalm"/> seconds in which nothing it sees or hears makes it warier (longer once
/// it has fled twice; a crocodile lying still in sight does not keep it on edge) walks back to its home ground; a wary
/// animal that never took flight calms after such a spell too. After each run it stays put for <see cref="FleeRest"/> seconds, so
/// one cornered at the water's edge can be caught. With a <see cref="Destination"/> it first walks there when it
/// starts (a herd crossing a ford) and then grazes about that point; that point is its home from the first step, so
/// one put to flight on the way goes on there once calm; a <see cref="Refuge"/> is such a point it bolts to and comes
/// back to (a fox's den). A fox watches mostly by ear (<see cref="Keenest"/>). It walks straight over the ground (the swamp's
/// heights, where there is a swamp terrain), never into water deeper than <see cref="MaxWaterDepth"/>; its clips
/// play in place, sped up or slowed to its pace. Children (a bite zone) go with it. Randomness comes from the
/// scene's random source; nothing is allocated per frame.
/// </summary>
public sealed class GrazingAnimal : Component, IWoundable
{
    public enum Mode { Graze, Walk, Flee, Travel, Alert, Return }

    /// <summary>The sense it watches by most: its eyes (a grazer in the open) or its ears (a fox in a wood).</summary>
    public enum Sense { Sight, Hearing }

    [Range(0, 20)] public float WanderRadius = 2f;
    [Range(0, 5)] public float WalkSpeed = 0.5f;
    [Range(0, 60)] public float MinGraze = 2f;
    [Range(0, 60)] public float MaxGraze = 6f;

    /// <summary>Above 0 it watches for the crocodile and runs from it; 0: it never notices or runs.</summary>
    [Range(0, 30)] public float FleeDistance;

    /// <summary>How far it sees, metres (0: as far as grazers do); penned or dozing animals see less far.</summary>
    [Range(0, 60)] public float SightRange;

    /// <summary>Which sense it relies on: <see cref="SenseProfile.Grazer"/> or <see cref="SenseProfile.Listener"/>.</summary>
    public Sense Keenest = Sense.Sight;

    /// <summary>Metres it runs at the least each time it is alarmed (the larger of this and <see cref="FlightLength"/>).</summary>
    [Range(0, 20)] public float FleeLength = 3f;
    [Range(0, 60)] public float FlightLength = 12f;
    [Range(0, 15)] public float FleeSpeed = 2.5f;

    /// <summary>Seconds it stays put after a run before it can run again.</summary>
    [Range(0, 60)] public float FleeRest = 4f;

    /// <summary>Seconds without seeing or hearing the crocodile before a fled animal calms and walks home.</summary>
    [Range(0, 120)] public float MinCalm = 10f;
    [Range(0, 120)] public float MaxCalm = 20f;

    /// <summary>Where it walks first, at <see cref="TravelSpeed"/>, when it starts; then that is its home.</summary>
    public Transform? Destination;
    [Range(0, 10)] public float TravelSpeed = 1.2f;

    /// <summary>
    /// <see cref="Destination"/> is its refuge (a fox's den): it runs there without turning aside for anything, and
    /// after any later flight it walks back there, not to where it set off from.
    /// </summary>
    public bool Refuge;

    /// <summary>It walks round the crocodile rather than through it, this far from its middle; 0: straight on.</summary>
    [Range(0, 10)] public float Clearance = 1.5f;

    /// <summary>How deep below <see cref="WaterLevel"/> the ground may lie where it steps.</summary>
    [Range(0, 5)] public float MaxWaterDepth = 0.2f;
    public float WaterLevel = SwampLayout.WaterLevel;
    [Range(0, 1080)] public float TurnSpeed = 270f;

    public string IdleState = "idle1";

    /// <summary>The clip of the look-out (head up); the idle clip where the animal has none.</summary>
    public string AlertState = "alert";
    public string WalkState = "walk";
    public string RunState = "run";

    /// <summary>The clip of the walk to <see cref="Destination"/>: "walk" for a herd's crossing, "run" for a bolt.</summary>
    public string TravelState = "walk";

    [NonSerializedField] public Vector3 home;
    [NonSerializedField] public Mode mode;
    [NonSerializedField] public Vector3 goal;

    /// <summary>Its awareness of the crocodile (null until it starts, and for an animal that never runs).</summary>
    public Watcher? Senses => _watcher;

    private const float Reach = 0.1f;

    /// <summary>How much less it sees with its head down, and how much more on the look-out.</summary>
    private const float GrazingAttention = 0.6f, LookoutAttention = 1.25f;

    /// <summary>How far off a herd charged head-on turns from straight away (to its own side of the charge).</summary>
    private const float ScatterAngle = 55f;

    /// <summary>While it calms after a run it stays at least this wary.</summary>
    private const float CalmingFloor = 0.35f;

    private Watcher? _watcher;
    private Transform? _eyes;
    private bool _calming;
    private float _calmAfter, _quiet;
    private int _legs;
    private const float Fade = 0.25f;

    private float _timer;
    private float _rest;
    private Animator? _anim;
    private float _walkClipSpeed, _runClipSpeed, _travelClipSpeed;
    private bool _started;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        if (_anim != null)
        {
            // The body is moved here; the clips only show the gait.
            _anim.ApplyRootMotion = false;
            _walkClipSpeed = ClipSpeed(WalkState);
            _runClipSpeed = ClipSpeed(RunState);
            _travelClipSpeed = ClipSpeed(TravelState);
        }
        home = Transform.Position;
        _started = true;
        if (FleeDistance > 0f)
        {
            var profile = Keenest == Sense.Hearing ? SenseProfile.Listener : SenseProfile.Grazer;
            if (SightRange > 0f) profile = profile with { Range = SightRange };
            _watcher = new Watcher(GameObject, profile) { Herd = Transform.Parent };
            _eyes = Transform.Find("Mouth");
            if (IsActiveAndEnabled) Hunt.Senses.Of(Engine).Add(_watcher);
        }
        if (Destination != null) Travel();
        else Graze();
    }

    protected override void OnEnable()
    {
        if (_watcher != null) Hunt.Senses.Of(Engine).Add(_watcher);
    }

    protected override void OnDisable()
    {
        if (_watcher != null) Hunt.Senses.Of(Engine).Remove(_watcher);
    }

    /// <summary>Walks to <see cref="Destination"/> (from wherever it is) and makes that its home.</summary>
    public void Travel()
    {
        if (Destination == null || Destination.GameObject.IsDestroyed) { Debug.LogWarning("No destination to walk to.", GameObject); return; }
        if (!_started) return; // it sets off when it starts
        goal = Destination.Position;
        // Its ground is the far side from the first step: put to flight on the way, it comes back to its way there.
        home = goal;
        Enter(Mode.Travel);
    }

    private float ClipSpeed(string state)
    {
        var clip = _anim?.FindClip(state);
        if (clip == null || clip.RootMotion.IsEmpty || clip.Length <= 0) return 0f;
        var d = clip.RootMotion.PositionAt(clip.Length) - clip.RootMotion.PositionAt(0);
        return new Vector2(d.X, d.Z).Length() / clip.Length;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _rest -= dt;
        if (_watcher != null) Watch(_watcher, dt);
        switch (mode)
        {
            case Mode.Graze:
                _timer -= dt;
                if (_timer <= 0f) Wander();
                break;
            case Mode.Walk:
                if (Step(WalkSpeed, dt)) Graze();
                break;
            case Mode.Flee:
                if (Step(FleeSpeed, dt)) EndRun();
                break;
            case Mode.Travel:
                if (Step(TravelSpeed, dt)) { home = Transform.Position; Graze(); }
                break;
            case Mode.Alert:
                if (_watcher != null && _watcher.HasCue) Turn(Flat(_watcher.Cue - Transform.Position), dt);
                break;
            case Mode.Return:
                if (Step(TravelSpeed, dt)) Graze();
                break;
        }
        // A clip that hands over to another at its end (the animals' run goes back to idle after one stride) is
        // started again from its beginning, which is where a stride ends.
        if (_anim != null && _state != null && _anim.Enabled && !_anim.GetCurrentAnimatorStateInfo(0).IsName(_state)) _anim.Play(_state, 0, 0f);
    }

    /// <summary>Looks and listens, then answers what it noticed: looks up, runs, calms down.</summary>
    private void Watch(Watcher w, float dt)
    {
        var p = Transform.Position;
        w.Eye = _eyes != null ? _eyes.Position + new Vector3(0, 0.1f, 0) : p + new Vector3(0, 0.8f, 0);
        w.Forward = Transform.Forward;
        w.Attention = mode == Mode.Graze ? GrazingAttention : mode == Mode.Alert ? LookoutAttention : 1f;
        w.DecayScale = w.Alarms >= 2 ? 0.6f : 1f;
        var senses = Hunt.Senses.Of(Engine);
        float before = w.Awareness;
        senses.Step(w, dt);
        // Quiet while what it senses does not make it warier: a glimpse of a crocodile lying still does not keep it on edge.
        _quiet = w.Awareness > before + 1e-5f ? 0f : _quiet + dt;
        var stage = w.Stage;
        if (w.StageRose)
        {
            var voice = GetComponent<AnimalVoice>();
            if (stage == AwarenessStage.Alarmed)
            {
                senses.Call(w);
                voice?.Alarm(1f);
            }
            else voice?.Alarm(0.6f);
        }
        // A bolt to its refuge is already a flight: it takes fright again only once there.
        if (stage == AwarenessStage.Alarmed && mode != Mode.Flee && !(Refuge && mode == Mode.Travel) && _rest <= 0f)
        {
            _legs = 0;
            Run(w);
            return;
        }
        switch (mode)
        {
            case Mode.Graze:
            case Mode.Walk:
            case Mode.Return:
                if (stage != AwarenessStage.Calm)
                {
                    _calmAfter = CalmTime(w);
                    Enter(Mode.Alert);
                }
                break;
            case Mode.Alert:
                if (_quiet >= _calmAfter)
                {
                    // Calm again, even with the crocodile still in sight: it goes back to its ground.
                    _calming = false;
                    w.Floor = 0f;
                    w.Awareness = MathF.Min(w.Awareness, Watcher.CalmBelow * 0.5f);
                    Settle();
                }
                else if (!_calming && stage == AwarenessStage.Calm) Settle();
                break;
        }
    }

    /// <summary>Runs from the threat: straight away, or off to its own side when charged head-on.</summary>
    private void Run(Watcher w)
    {
        var p = Transform.Position;
        var threat = w.HasCue ? w.Cue : p - Transform.Forward;
        var away = Flat(p - threat);
        if (away == Vector3.Zero) away = -Transform.Forward;
        var e = Hunt.Senses.Of(Engine).Sample();
        if (e.Present && e.Gait is Gait.Running or Gait.Lunging)
        {
            var v = e.Velocity;
            float speed = v.Length();
            // Coming straight at it: the herd splits, each to the side of the charge it stands on.
            if (speed > 2f && Vector3.Dot(v / speed, away) > 0.8f)
            {
                float side = v.X * away.Z - v.Z * away.X >= 0f ? 1f : -1f;
                if (MathF.Abs(v.X * away.Z - v.Z * away.X) < 1e-3f) side = (AnimalVoice.StableHash(Name) & 1) == 0 ? 1f : -1f;
                float a = side * ScatterAngle * (MathF.PI / 180f);
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                away = new Vector3(away.X * c - away.Z * sn, 0f, away.X * sn + away.Z * c);
            }
        }
        goal = p + away * MathF.Max(FleeLength, FlightLength);
        _legs++;
        if (!_calming)
        {
            _calming = true;
            _calmAfter = CalmTime(w);
        }
        w.Floor = CalmingFloor;
        Enter(Mode.Flee);
    }

    /// <summary>Seconds of quiet it needs to calm down: from <see cref="MinCalm"/> to <see cref="MaxCalm"/>, longer once it has fled twice.</summary>
    private float CalmTime(Watcher w)
    {
        float min = MathF.Min(MinCalm, MaxCalm);
        return (min + (float)GameObject.Scene.Random.NextDouble() * (MaxCalm - min)) * (w.Alarms >= 2 ? 1.5f : 1f);
    }

    /// <summary>Back to its ground: it walks home when it stands off it, else grazes where it is.</summary>
    private void Settle()
    {
        var p = Transform.Position;
        if (Vector2.Distance(new(p.X, p.Z), new(home.X, home.Z)) > WanderRadius + 0.5f)
        {
            goal = home;
            Enter(Mode.Return);
        }
        else Graze();
    }

    /// <summary>At the end of a run: on again while still alarmed (a few times at most), else on the look-out.</summary>
    private void EndRun()
    {
        _rest = FleeRest;
        var w = _watcher;
        if (w != null && w.Stage == AwarenessStage.Alarmed && w.Sees && _legs < 3 && !AtWater())
        {
            _rest = 0f;
            Run(w);
            return;
        }
        if (w == null) { Graze(); return; }
        Enter(Mode.Alert);
    }

    private bool AtWater()
    {
        var terrain = Terrain();
        if (terrain == null) return false;
        var ahead = Transform.Position + Transform.Forward * 0.6f;
        return terrain.HeightAt(ahead) < WaterLevel - MaxWaterDepth;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : Vector3.Zero;
    }

    private void Graze()
    {
        float min = MathF.Min(MinGraze, MaxGraze);
        _timer = min + (float)GameObject.Scene.Random.NextDouble() * (MaxGraze - min);
        Enter(Mode.Graze);
    }

    /// <summary>Heads for a random point of its wander circle that it may stand on; grazes on when it finds none.</summary>
    private void Wander()
    {
        var random = GameObject.Scene.Random;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            double angle = random.NextDouble() * Math.PI * 2;
            float r = WanderRadius * MathF.Sqrt((float)random.NextDouble());
            var p = new Vector3(home.X + r * MathF.Sin((float)angle), home.Y, home.Z + r * MathF.Cos((float)angle));
            if (!CanStand(p)) continue;
            goal = p;
            Enter(Mode.Walk);
            return;
        }
        Graze();
    }

    /// <summary>Moves towards the goal; true once there or when the way ahead is too deep.</summary>
    private bool Step(float speed, float dt)
    {
        var p = Transform.Position;
        var flat = new Vector3(goal.X - p.X, 0f, goal.Z - p.Z);
        float distance = flat.Length();
        if (distance <= Reach) return true;
        var dir = flat / distance;
        var terrain = Terrain();
        if (Clearance > 0f && PlayerAt(out var q))
        {
            var to = new Vector3(q.X - p.X, 0f, q.Z - p.Z);
            // A wander point under the crocodile is given up; on any other way it walks round the crocodile.
            if (mode == Mode.Walk && Vector2.Distance(new(goal.X, goal.Z), new(q.X, q.Z)) < Clearance) return true;
            var round = AroundCrocodile(dir, to, false);
            // Where the way round runs into deep water it goes round the crocodile's other side.
            if (round != dir && terrain != null && !CanStand(p + round * Clearance))
            {
                var other = AroundCrocodile(dir, to, true);
                if (CanStand(p + other * Clearance)) round = other;
            }
            dir = round;
        }
        Turn(dir, dt);
        var next = p + dir * MathF.Min(speed * dt, distance);
        if (terrain != null)
        {
            float ground = terrain.HeightAt(next);
            if (ground < WaterLevel - MaxWaterDepth) return true; // the water's edge: it stops here
            next.Y = ground;
        }
        Transform.Position = next;
        return distance - speed * dt <= Reach;
    }

    /// <summary>
    /// The way ahead bent away from the crocodile while it stands within the clearance of the path; with
    /// <paramref name="farSide"/>, round the side of the crocodile away from the path instead.
    /// </summary>
    private Vector3 AroundCrocodile(Vector3 dir, Vector3 toCrocodile, bool farSide)
    {
        float d = toCrocodile.Length();
        if (d < 1e-4f || d >= 2f * Clearance) return dir;
        float ahead = Vector3.Dot(toCrocodile, dir);
        Vector3 bent;
        if (d < Clearance) bent = dir - toCrocodile / d * (2f * (Clearance - d) / Clearance + (ahead > 0f ? 1f : 0f));
        else if (ahead > 0f)
        {
            var lateral = toCrocodile - dir * ahead;
            float side = lateral.Length();
            if (side >= Clearance) return dir;
            // Dead ahead it goes by on its right.
            var away = side > 1e-4f ? -lateral / side : new Vector3(dir.Z, 0f, -dir.X);
            bent = farSide ? dir - away * (2f * (Clearance + side) / Clearance) : dir + away * (2f * (Clearance - side) / Clearance);
        }
        else return dir;
        float length = bent.Length();
        return length > 1e-4f ? bent / length : dir;
    }

    private bool PlayerAt(out Vector3 position)
    {
        var player = GameManager.Instance?.Player;
        position = player != null && !player.IsDestroyed ? player.Transform.Position : default;
        return player != null && !player.IsDestroyed;
    }

    private void Turn(Vector3 dir, float dt)
    {
        var want = Transform.LookRotation(dir, Vector3.UnitY);
        var have = Transform.Rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(have, want)));
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        float turn = TurnSpeed * dt;
        Transform.Rotation = angle <= turn || angle < 1e-3f ? want : Quaternion.Slerp(have, want, turn / angle);
    }

    private bool CanStand(Vector3 p)
    {
        var terrain = Terrain();
        return terrain == null || terrain.HeightAt(p) >= WaterLevel - MaxWaterDepth;
    }

    private void Enter(Mode next)
    {
        bool changed = next != mode || !_animated;
        mode = next;
        if (_anim == null) return;
        float clip = next switch { Mode.Flee => _runClipSpeed, Mode.Walk => _walkClipSpeed, Mode.Travel => _travelClipSpeed, Mode.Return => _walkClipSpeed, _ => 0f };
        float pace = next switch { Mode.Flee => FleeSpeed, Mode.Walk => WalkSpeed, Mode.Travel or Mode.Return => TravelSpeed, _ => 0f };
        // Feet keep step with the pace, within reason.
        _anim.Speed = clip > 0f ? Math.Clamp(pace / clip, 0.4f, 2f) : 1f;
        if (!changed) return;
        _animated = true;
        var state = next switch { Mode.Flee => RunState, Mode.Walk or Mode.Return => WalkState, Mode.Travel => TravelState, Mode.Alert => AlertState, _ => IdleState };
        if (next == Mode.Alert && (string.IsNullOrEmpty(state) || !_anim.HasState(0, state))) state = IdleState;
        _state = !string.IsNullOrEmpty(state) && _anim.HasState(0, state) ? state : null;
        if (_state != null) _anim.CrossFadeInFixedTime(_state, Fade, 0);
    }

    private bool _animated;
    private string? _state;

    private SwampTerrain? Terrain() => SwampTerrain.Of(Engine);

    public void SlowTo(float pace)
    {
        WalkSpeed *= pace;
        FleeSpeed *= pace;
        TravelSpeed *= pace;
    }
}
