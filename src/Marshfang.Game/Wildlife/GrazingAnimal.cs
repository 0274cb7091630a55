using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Platform;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// Prey that lives on its spot: it grazes (its idle clip) for a while, then walks slowly to another point within
/// <see cref="WanderRadius"/> of its home, and so on. With a <see cref="FleeDistance"/> it runs
/// <see cref="FleeLength"/> metres straight away from the crocodile when that comes nearer, never further than
/// the flee length past its wander circle, and stays calm for <see cref="FleeRest"/> seconds before it can take
/// fright again, so it can still be caught. With a <see cref="Destination"/> it first walks there when it starts
/// (a herd crossing a ford) and then grazes about that point. It walks straight over the ground (the swamp's
/// heights, where there is a swamp terrain), never into water deeper than <see cref="MaxWaterDepth"/>; its clips
/// play in place, sped up or slowed to its pace. Children (a bite zone) go with it. Randomness comes from the
/// scene's random source; nothing is allocated per frame.
/// </summary>
public sealed class GrazingAnimal : Component
{
    public enum Mode { Graze, Walk, Flee, Travel }

    [Range(0, 20)] public float WanderRadius = 2f;
    [Range(0, 5)] public float WalkSpeed = 0.5f;
    [Range(0, 60)] public float MinGraze = 2f;
    [Range(0, 60)] public float MaxGraze = 6f;

    /// <summary>The crocodile nearer than this (ground plane) makes it run; 0: it never runs.</summary>
    [Range(0, 30)] public float FleeDistance;
    [Range(0, 20)] public float FleeLength = 3f;
    [Range(0, 15)] public float FleeSpeed = 2.5f;
    [Range(0, 60)] public float FleeRest = 4f;

    /// <summary>Where it walks first, at <see cref="TravelSpeed"/>, when it starts; then that is its home.</summary>
    public Transform? Destination;
    [Range(0, 10)] public float TravelSpeed = 1.2f;

    /// <summary>It walks round the crocodile rather than through it, this far from its middle; 0: straight on.</summary>
    [Range(0, 10)] public float Clearance = 1.5f;

    /// <summary>How deep below <see cref="WaterLevel"/> the ground may lie where it steps.</summary>
    [Range(0, 5)] public float MaxWaterDepth = 0.2f;
    public float WaterLevel = SwampLayout.WaterLevel;
    [Range(0, 1080)] public float TurnSpeed = 270f;

    public string IdleState = "idle1";
    public string WalkState = "walk";
    public string RunState = "run";

    /// <summary>The clip of the walk to <see cref="Destination"/>: "walk" for a herd's crossing, "run" for a bolt.</summary>
    public string TravelState = "walk";

    [NonSerializedField] public Vector3 home;
    [NonSerializedField] public Mode mode;
    [NonSerializedField] public Vector3 goal;

    private const float Reach = 0.1f;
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
        if (Destination != null) Travel();
        else Graze();
    }

    /// <summary>Walks to <see cref="Destination"/> (from wherever it is) and makes that its home.</summary>
    public void Travel()
    {
        if (Destination == null || Destination.GameObject.IsDestroyed) { Debug.LogWarning("No destination to walk to.", GameObject); return; }
        if (!_started) return; // it sets off when it starts
        goal = Destination.Position;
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
        if (mode != Mode.Travel && mode != Mode.Flee && FleeDistance > 0f && _rest <= 0f && Frightened(out var away))
        {
            Flee(away);
        }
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
                if (Step(FleeSpeed, dt)) { _rest = FleeRest; Graze(); }
                break;
            case Mode.Travel:
                if (Step(TravelSpeed, dt)) { home = Transform.Position; Graze(); }
                break;
        }
        // A clip that hands over to another at its end (the animals' run goes back to idle after one stride) is
        // started again from its beginning, which is where a stride ends.
        if (_anim != null && _state != null && _anim.Enabled && !_anim.GetCurrentAnimatorStateInfo(0).IsName(_state)) _anim.Play(_state, 0, 0f);
    }

    /// <summary>Whether the crocodile is near, and the ground-plane direction away from it.</summary>
    private bool Frightened(out Vector3 away)
    {
        away = default;
        if (!PlayerAt(out var q)) return false;
        var d = Transform.Position - q;
        d.Y = 0f;
        float length = d.Length();
        if (length >= FleeDistance) return false;
        away = length > 1e-4f ? d / length : Transform.Forward;
        return true;
    }

    private void Flee(Vector3 away)
    {
        var p = Transform.Position;
        var target = p + away * FleeLength;
        // Never further than the flee length past its wander circle.
        float leash = WanderRadius + FleeLength;
        var off = new Vector3(target.X - home.X, 0f, target.Z - home.Z);
        float far = off.Length();
        if (far > leash) target = new Vector3(home.X + off.X / far * leash, target.Y, home.Z + off.Z / far * leash);
        goal = target;
        _rest = FleeRest;
        Enter(Mode.Flee);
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
        if (Clearance > 0f && PlayerAt(out var q))
        {
            var to = new Vector3(q.X - p.X, 0f, q.Z - p.Z);
            // A wander point under the crocodile is given up; on any other way it walks round the crocodile.
            if (mode == Mode.Walk && Vector2.Distance(new(goal.X, goal.Z), new(q.X, q.Z)) < Clearance) return true;
            dir = AroundCrocodile(dir, to);
        }
        Turn(dir, dt);
        var next = p + dir * MathF.Min(speed * dt, distance);
        var terrain = Terrain();
        if (terrain != null)
        {
            float ground = terrain.HeightAt(next);
            if (ground < WaterLevel - MaxWaterDepth) return true; // the water's edge: it stops here
            next.Y = ground;
        }
        Transform.Position = next;
        return distance - speed * dt <= Reach;
    }

    /// <summary>The way ahead bent away from the crocodile while it stands within the clearance of the path.</summary>
    private Vector3 AroundCrocodile(Vector3 dir, Vector3 toCrocodile)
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
            bent = dir + away * (2f * (Clearance - side) / Clearance);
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
        float clip = next switch { Mode.Flee => _runClipSpeed, Mode.Walk => _walkClipSpeed, Mode.Travel => _travelClipSpeed, _ => 0f };
        float pace = next switch { Mode.Flee => FleeSpeed, Mode.Walk => WalkSpeed, Mode.Travel => TravelSpeed, _ => 0f };
        // Feet keep step with the pace, within reason.
        _anim.Speed = clip > 0f ? Math.Clamp(pace / clip, 0.4f, 2f) : 1f;
        if (!changed) return;
        _animated = true;
        var state = next switch { Mode.Flee => RunState, Mode.Walk => WalkState, Mode.Travel => TravelState, _ => IdleState };
        _state = !string.IsNullOrEmpty(state) && _anim.HasState(0, state) ? state : null;
        if (_state != null) _anim.CrossFadeInFixedTime(_state, Fade, 0);
    }

    private bool _animated;
    private string? _state;

    private SwampTerrain? Terrain() => SwampTerrain.Of(Engine);
}
