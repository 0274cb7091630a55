using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hunt;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// A crocodile that fights the player in the open: when its chase (<see cref="ChaseTarget"/>) brings it within
/// striking range it raises <see cref="Attack"/> (wired as the chase's catch). Each attack is told in advance: a
/// wind-up of <see cref="WindUpTime"/> seconds (it turns to face the player until its last
/// <see cref="CommitTime"/>, its head sinks, its jaws gape, it growls, the water churns), then a lunge of <see cref="LungeDistance"/> along the line it took at the end of the wind-up. The jaws
/// hurt what they meet on the way, unless the crocodile dodged out of the way (untouchable) or dived under. A lunge
/// that meets nothing leaves the fighter open for <see cref="OpenTime"/> seconds: a bite then
/// (<see cref="Bitten"/>, wired from its bite zone) does <see cref="CounterDamage"/>, a bite at any other time only
/// <see cref="GuardedDamage"/>. Below half its health it raises <see cref="OnHalfHealth"/> once (its mate joins).
/// <para>
/// It does not fall for the same trick twice running: once a lunge has passed over a crocodile lying under the
/// surface, its next attack on a crocodile in deep water is a plunge (<see cref="Strike.Plunge"/>): a longer wind-up of
/// <see cref="PlungeWindUpTime"/> in which it sinks out of sight (rings on the water, a low growl) and then drives up at
/// the crocodile from below, which a dive does not escape and a dodge does. Wounded below half its health it plunges
/// every other attack whatever the crocodile does. A counter-bite sends it reeling: it draws off for
/// <see cref="ReelTime"/> seconds before it comes again. Two fighters after the same crocodile take turns: one
/// waits, standing off, while the other winds up or lunges.
/// </para>
/// </summary>
public sealed class RivalFight : Component
{
    public enum Phase { Waiting, WindUp, Lunge, Open, Recover }

    /// <summary>The two attacks, told apart by their wind-ups: a lunge at the surface and a plunge from below.</summary>
    public enum Strike { Lunge, Plunge }

    [Range(0, 5)] public float WindUpTime = 0.6f;
    /// <summary>The last part of the wind-up, in which the fighter no longer turns after the player.</summary>
    [Range(0, 5)] public float CommitTime = 0.25f;
    [Range(0, 10)] public float LungeDistance = 3f;
    [Range(0.05, 2)] public float LungeTime = 0.35f;
    /// <summary>How close the jaws must pass to the player's body to hurt it.</summary>
    [Range(0, 3)] public float HitReach = 0.45f;
    [Range(0, 100)] public int Damage = 15;
    [Range(0, 5)] public float OpenTime = 0.8f;
    [Range(0, 5)] public float RecoverTime = 0.7f;
    /// <summary>The plunge's wind-up, longer than the lunge's, and how deep the fighter sinks in it.</summary>
    [Range(0, 5)] public float PlungeWindUpTime = 1.0f;
    [Range(0, 3)] public float PlungeDepth = 0.6f;
    /// <summary>Whether a lunge that passed over a diver makes its next attack a plunge (a brute that never learns keeps lunging).</summary>
    public bool PlungesAfterADive = true;
    /// <summary>How long a counter-bite sends the fighter reeling, and how fast it draws off meanwhile.</summary>
    [Range(0, 10)] public float ReelTime = 2.5f;
    [Range(0, 10)] public float ReelSpeed = 2.5f;
    [Range(0, 100)] public float CounterDamage = 30f;
    [Range(0, 100)] public float GuardedDamage = 6f;
    /// <summary>Turn towards the player during the wind-up, degrees a second.</summary>
    [Range(0, 1080)] public float TurnSpeed = 300f;
    /// <summary>How far above or below its body the lunge reaches the player (up a bank, down into the water).</summary>
    [Range(0, 5)] public float MaxClimb = 2.5f;
    public float WaterLevel = SwampLayout.WaterLevel;
    [Range(0, 10)] public float SwimDepth = 0.25f;

    public string WindUpState = "WindUp";
    public string LungeState = "BiteForward";
    public string OpenState = "idle1";

    public LevelEvent OnHalfHealth = new();

    [NonSerializedField] public Phase phase;
    /// <summary>The attack under way (or the last one).</summary>
    [NonSerializedField] public Strike strike;

    /// <summary>Attacks begun, lunges that hurt the player, and bites taken while open (for probes and tests).</summary>
    [NonSerializedField] public int attacks;
    [NonSerializedField] public int hits;
    [NonSerializedField] public int counters;
    [NonSerializedField] public int plunges;

    /// <summary>How fast the fighter draws back in its wind-up when the player is too close, metres a second.</summary>
    [Range(0, 10)] public float BackSpeed = 2.5f;

    private float _t;
    private float _lungeLength;
    private Vector3 _lastSnout;
    private float _snoutAhead = 1.6f, _snoutHeight = 0.3f;
    private Vector3 _aim;
    private Vector3 _lungeFrom;
    private bool _struck;
    private bool _halfRaised;
    /// <summary>A lunge of its passed over a crocodile under the surface: the next attack on one in deep water plunges.</summary>
    private bool _fooledByDive;
    private bool _reeling;
    /// <summary>An attack held back while another fighter strikes at the same crocodile.</summary>
    private bool _waitingTurn;

    /// <summary>Every fighter in play, so that two after the same crocodile take turns.</summary>
    private static readonly List<RivalFight> Fighters = new();
    /// <summary>How far below its swimming depth the body lies (the plunge's sink).</summary>
    private float _depth;
    private ChaseTarget? _chase;
    private EnemyHealth? _health;
    private Animator? _anim;

    /// <summary>True in the moment after a missed lunge when a bite does the most damage.</summary>
    public bool IsOpen => phase == Phase.Open;

    /// <summary>The length of the wind-up of the attack under way.</summary>
    public float WindUpLength => strike == Strike.Plunge ? PlungeWindUpTime : WindUpTime;

    protected override void OnEnable()
    {
        if (!Fighters.Contains(this)) Fighters.Add(this);
    }

    protected override void OnDisable() => Fighters.Remove(this);

    protected override void OnDestroy() => Fighters.Remove(this);

    /// <summary>Whether another fighter is winding up or lunging at <paramref name="target"/>.</summary>
    private bool AnotherStrikes(Transform target)
    {
        for (int i = 0; i < Fighters.Count; i++)
        {
            var f = Fighters[i];
            if (f != this && f.Engine == Engine && !f._stopped && f.phase is Phase.WindUp or Phase.Lunge && f.Target == target) return true;
        }
        return false;
    }

    protected override void Start()
    {
        _chase = GetComponent<ChaseTarget>();
        _health = GetComponent<EnemyHealth>();
        _anim = GetComponent<Animator>();
        _churn = BuildChurn();
        _rings = BuildRings();
        // The snout lies beyond the front of the body's block.
        var box = GetComponent<BoxCollider>();
        // The tip of the snout as it is drawn: the front of the skin (the body's block stops 0.4 m short of it on
        // the lagoon's rival, and a lunge judged by the block sank the head into the player).
        var skin = GameObject.GetComponentInChildren<SkinBinding>();
        if (box != null && skin?.Mesh is { } mesh)
            (_snoutAhead, _snoutHeight) = (mesh.Bounds().Max.Z * skin.Transform.LossyScale.Z, box.Center.Y);
        else if (box != null) (_snoutAhead, _snoutHeight) = (box.Center.Z + box.Size.Z * 0.5f + 0.15f, box.Center.Y);
        else if (GetComponent<CapsuleCollider>() is { } capsule) (_snoutAhead, _snoutHeight) = (capsule.Center.Z + capsule.Height * 0.5f, capsule.Center.Y);
    }

    private Transform? Target => _chase?.target is { } t && !t.GameObject.IsDestroyed ? t : GameManager.Instance?.Player?.Transform;

    private bool _stopped;

    /// <summary>The fight is over (the mission ended): no more attacks, the one under way is broken off.</summary>
    public void StopFighting()
    {
        _stopped = true;
        phase = Phase.Waiting;
        _churn?.Stop();
        _rings?.Stop();
        Surface();
    }

    /// <summary>Begins an attack on the player: the wind-up, then the lunge.</summary>
    public void Attack()
    {
        if (_stopped || phase != Phase.Waiting || _health is { Health: <= 0f }) return;
        var target = Target;
        if (target == null || target.GameObject.GetComponent<Player>() is { IsDead: true }) return;
        if (AnotherStrikes(target))
        {
            _waitingTurn = true;
            return;
        }
        _waitingTurn = false;
        _chase?.StopChase();
        phase = Phase.WindUp;
        _t = 0f;
        attacks++;
        var moves = target.GameObject.GetComponent<CrocodileMoves>();
        bool deep = moves is { CanDive: true } || moves is { Submerged: true };
        bool wounded = _health != null && _health.MaxHealth > 0f && _health.Health < _health.MaxHealth * 0.5f;
        strike = deep && (_fooledByDive || (wounded && attacks % 2 == 0)) ? Strike.Plunge : Strike.Lunge;
        _fooledByDive = false;
        Play(WindUpState, 0.1f);
        if (strike == Strike.Plunge)
        {
            plunges++;
            CreatureVoice.For(GameObject).Play(SoundBank.Get(SoundBank.Growl), 0.8f, 0.6f);
            Creature.Captions.Post(Engine, "caption.plunge", Transform.Position);
            _rings?.Play();
        }
        else
        {
            CreatureVoice.For(GameObject).Play(SoundBank.Get(SoundBank.Growl), 1f);
            Creature.Captions.Post(Engine, "caption.growl", Transform.Position);
            _churn?.Play();
        }
        moves?.Fighting(WindUpLength + LungeTime + 1.5f);
    }

    /// <summary>A bite from the player: the most damage while open after a missed lunge, little otherwise.</summary>
    public void Bitten()
    {
        if (_health == null) return;
        bool open = IsOpen;
        _health.TakeDamage(open ? CounterDamage : GuardedDamage);
        if (open)
        {
            counters++;
            // The counter ends the opening: the fighter reels back, draws off a while and comes again.
            phase = Phase.Recover;
            _reeling = true;
            _t = 0f;
        }
        if (!_halfRaised && _health.MaxHealth > 0f && _health.Health < _health.MaxHealth * 0.5f)
        {
            _halfRaised = true;
            OnHalfHealth.Invoke();
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var target = Target;
        // The on-screen DODGE shows while a fighter comes for the crocodile.
        if (target != null && (phase != Phase.Waiting
            || (_chase is { chasing: true } && Vector3.DistanceSquared(target.Position, Transform.Position) < 15f * 15f)))
            target.GameObject.GetComponent<CrocodileMoves>()?.Fighting(0.5f);
        // Its chase stops by the bodies' middles; its jaws come within striking range first when it comes at the
        // player head on, and it attacks from there rather than run its head into the player's.
        if (phase == Phase.Waiting && target != null && _chase is { chasing: true }
            && RivalJaws.SurfaceDistance(Snout(Transform.Position), target) <= ClearGap)
            Attack();
        // Held back while the other fighter struck: it goes as soon as that strike is over, if the crocodile is still
        // in its reach, else it comes after it again.
        if (_waitingTurn && phase == Phase.Waiting && target != null && !_stopped)
        {
            var to = target.Position - Transform.Position;
            if (_chase != null && new Vector2(to.X, to.Z).Length() > _chase.CatchDistance + 1f)
            {
                _waitingTurn = false;
                _chase.ChasePlayer();
            }
            else Attack();
        }
        if (phase == Phase.Waiting || dt <= 0f) return;
        if (target == null || _health is { Health: <= 0f })
        {
            phase = Phase.Waiting;
            _churn?.Stop();
            _rings?.Stop();
            Surface();
            return;
        }
        _t += dt;
        switch (phase)
        {
            case Phase.WindUp:
                // It follows the player until its last moment, then its line is set: a dodge from then on takes
                // the player off it.
                float windUp = WindUpLength;
                if (_t < windUp - CommitTime) Face(target.Position, TurnSpeed * dt);
                if (strike == Strike.Plunge)
                {
                    // It sinks out of sight in the first half of its wind-up and waits below.
                    _depth = PlungeDepth * MathF.Min(1f, _t / MathF.Max(0.01f, windUp * 0.5f));
                    Place(Transform.Position);
                    KeepRingsOnTheSurface();
                }
                DrawBack(target, dt);
                if (_t < windUp) return;
                var f = Transform.Forward;
                _aim = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
                _lungeFrom = Transform.Position;
                // As far as the lunge reaches, and no further than just past where the player lay at its start.
                float gap = RivalJaws.SurfaceDistance(Snout(_lungeFrom), target);
                _lungeLength = MathF.Min(LungeDistance, gap + 0.6f);
                _lastSnout = Snout(_lungeFrom);
                _struck = false;
                _churn?.Stop();
                _rings?.Stop();
                phase = Phase.Lunge;
                // What is left of the frame is lunge already: the fight keeps its time at any frame rate.
                _t -= windUp;
                Play(LungeState, 0.05f);
                goto case Phase.Lunge;
            case Phase.Lunge:
                float u = MathF.Min(1f, _t / LungeTime);
                float along = _lungeLength * (1f - (1f - u) * (1f - u));
                // A plunge drives up from below as it goes.
                if (strike == Strike.Plunge) _depth = PlungeDepth * (1f - u);
                var before = Transform.Position;
                Place(_lungeFrom + _aim * along);
                var snout = Snout(Transform.Position);
                float met = Reaches(target, _lastSnout, snout);
                _lastSnout = snout;
                if (!_struck && met >= 0f)
                {
                    // The jaws stop where they met the body, not a whole frame's lunge on inside it.
                    if (met < 1f) Place(Vector3.Lerp(before, Transform.Position, met));
                    _struck = true;
                    hits++;
                    target.GameObject.GetComponent<Player>()?.TakeDamage(Damage);
                    Surface();
                    phase = Phase.Recover;
                    _t = 0f;
                    return;
                }
                if (u < 1f) return;
                Surface();
                // A lunge that a dive let pass over: it will not be fooled so next time.
                if (PlungesAfterADive && strike == Strike.Lunge && target.GameObject.GetComponent<CrocodileMoves>() is { Submerged: true }) _fooledByDive = true;
                phase = Phase.Open;
                _t -= LungeTime;
                Play(OpenState, 0.15f);
                return;
            case Phase.Open:
                if (_t >= OpenTime) Rejoin(target, _t - OpenTime);
                return;
            case Phase.Recover:
                if (_reeling) DrawOff(target, dt);
                float rest = _reeling ? ReelTime : RecoverTime;
                if (_t >= rest)
                {
                    _reeling = false;
                    Rejoin(target, _t - rest);
                }
                return;
        }
    }

    /// <summary>
    /// How far along its move in this frame (0 to 1) the snout, going from <paramref name="from"/> to
    /// <paramref name="to"/>, first meets the player's body, or −1 when it does not or nothing can hurt the player
    /// (a dodge's first moment, a dive).
    /// </summary>
    private float Reaches(Transform target, Vector3 from, Vector3 to)
    {
        var moves = target.GameObject.GetComponent<CrocodileMoves>();
        // A plunge comes from below: lying under the surface is no escape from it.
        if (moves != null && (moves.Untouchable || (moves.Submerged && strike == Strike.Lunge))) return -1f;
        // The jaws rear up or reach down to the player's height (a bank, a shelf of mud), within a body's climb.
        float lift = Math.Clamp(target.Position.Y - Transform.Position.Y, -MaxClimb, MaxClimb);
        var up = Vector3.UnitY * lift;
        // The path of the snout in this frame, in a few points: a long frame does not jump over the body.
        const int points = 8;
        for (int i = 1; i <= points; i++)
        {
            float f = i / (float)points;
            if (RivalJaws.SurfaceDistance(Vector3.Lerp(from, to, f) + up, target) <= HitReach) return f;
        }
        return -1f;
    }

    /// <summary>The tip of the snout for the body at <paramref name="pivot"/>, facing its way.</summary>
    private Vector3 Snout(Vector3 pivot) => pivot + Transform.Forward * _snoutAhead + Vector3.UnitY * _snoutHeight;

    /// <summary>
    /// How far (metres) the snout keeps off the player's body in the wind-up: the lunge's pose carries the head
    /// about that much further, which must not put it inside the player.
    /// </summary>
    public const float ClearGap = 0.25f;

    /// <summary>
    /// In the wind-up the fighter draws back from a player it is too close to, to lunge from a length away, and
    /// always far enough that its snout is clear of the player's body (the chase stops by the bodies' middles,
    /// which for a head as long as the lagoon rival's left its snout in the player's).
    /// </summary>
    private void DrawBack(Transform target, float dt)
    {
        var away = new Vector3(Transform.Position.X - target.Position.X, 0f, Transform.Position.Z - target.Position.Z);
        float d = away.Length();
        // Within its chase's striking range, so that it strikes again from where it stands.
        float want = _snoutAhead + 1.2f;
        if (_chase != null) want = MathF.Min(want, _chase.CatchDistance - 0.05f);
        float gap = RivalJaws.SurfaceDistance(Snout(Transform.Position), target);
        if (gap < ClearGap) want = MathF.Max(want, d + ClearGap - gap);
        if (d >= want || d < 1e-4f) return;
        Place(Transform.Position + away / d * MathF.Min(want - d, BackSpeed * dt));
    }

    /// <summary>
    /// The water churned by the thrashing tail in the wind-up: a splash that shows round the body from any side,
    /// also from behind the player's own head, where the lowered jaws are hidden.
    /// </summary>
    private ParticleSystem BuildChurn()
    {
        var o = new GameObject("WindUpChurn", GameObject.Scene);
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.4f);
        var p = o.AddComponent<ParticleSystem>();
        p.ApplyStyleDefaults(ParticleStyle.Splash);
        p.playOnAwake = false;
        p.rateOverTime = 180f;
        p.startSize = 0.22f;
        p.startSpeed = 3.6f;
        p.startLifetime = 0.6f;
        p.coneAngle = 50f;
        p.radius = 0.9f;
        p.maxParticles = 240;
        p.Stop(clear: true);
        return p;
    }

    private ParticleSystem? _churn;
    private ParticleSystem? _rings;

    /// <summary>The rings on the water over a fighter sinking for a plunge.</summary>
    private ParticleSystem BuildRings()
    {
        var o = new GameObject("PlungeRings", GameObject.Scene);
        o.Transform.SetParent(Transform, false);
        var p = o.AddComponent<ParticleSystem>();
        p.ApplyStyleDefaults(ParticleStyle.Ripple);
        p.playOnAwake = false;
        p.rateOverTime = 6f;
        p.startSize = 0.6f;
        p.radius = 0.8f;
        p.maxParticles = 24;
        p.Stop(clear: true);
        return p;
    }

    private void KeepRingsOnTheSurface()
    {
        if (_rings == null) return;
        var at = Transform.Position;
        _rings.Transform.Position = new Vector3(at.X, WaterLevel + 0.02f, at.Z);
    }

    /// <summary>Back up to its swimming depth (a plunge ended or broke off).</summary>
    private void Surface()
    {
        if (_depth <= 0f) return;
        _depth = 0f;
        Place(Transform.Position);
    }

    /// <summary>Reeling from a counter-bite, the fighter backs away from the player, still facing it.</summary>
    private void DrawOff(Transform target, float dt)
    {
        var away = new Vector3(Transform.Position.X - target.Position.X, 0f, Transform.Position.Z - target.Position.Z);
        float d = away.Length();
        if (d < 1e-4f) return;
        Place(Transform.Position + away / d * (ReelSpeed * dt));
    }

    /// <summary>Comes again: at once while the player is still within striking range, else after it.</summary>
    private void Rejoin(Transform target, float late)
    {
        phase = Phase.Waiting;
        if (_stopped) return;
        var to = target.Position - Transform.Position;
        if (_chase != null && new Vector2(to.X, to.Z).Length() <= _chase.CatchDistance)
        {
            Attack();
            _t = late;
            return;
        }
        _chase?.ChasePlayer();
    }

    private void Face(Vector3 at, float maxDegrees)
    {
        var to = new Vector3(at.X - Transform.Position.X, 0f, at.Z - Transform.Position.Z);
        if (to.LengthSquared() < 1e-6f) return;
        var want = Transform.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        var have = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f)) * 180f / MathF.PI;
        Transform.Rotation = angle <= maxDegrees || angle < 1e-3f ? want : Quaternion.Slerp(have, want, maxDegrees / angle);
    }

    private void Place(Vector3 next)
    {
        var terrain = SwampTerrain.Of(Engine);
        if (terrain != null) next.Y = MathF.Max(terrain.HeightAt(next), WaterLevel - SwimDepth - _depth);
        Transform.Position = next;
    }

    private void Play(string state, float fade)
    {
        if (_anim == null || string.IsNullOrEmpty(state) || !_anim.HasState(0, state)) return;
        _anim.CrossFadeInFixedTime(state, fade);
    }
}
