using System.Numerics;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Creature;
using Marshfang.Game.Kit;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The bite as a strike: about <see cref="Distance"/> forward in <see cref="Duration"/> seconds, then a
/// <see cref="Cooldown"/> before the next, for <see cref="Cost"/> stamina. The catch on offer (the bite zone that
/// shows the HUD's action button) is taken when its animal's body comes within a snout's length and
/// <see cref="Reach"/> of the crocodile inside a cone of <see cref="ConeDegrees"/> ahead (or touches the snout's tip); a miss leaves at most <see cref="Recovery"/> seconds of a
/// slowed walk, in which the crocodile steers. Big prey (a cow, a zebra, a stag) are not taken by one bite: the
/// jaws hold on and <see cref="Struggle"/> runs until the prey gives in or breaks free.
/// <see cref="CrocodileMoves"/> steps it each frame.
/// </summary>
public sealed class Lunge : Component
{
    public const string RollButton = "Roll";

    public float Distance = 2f;
    public float Duration = 0.3f;
    public float Cooldown = 1.2f;
    public float Cost = 15f;
    public float ConeDegrees = 60f;
    /// <summary>
    /// How far to either side of its heading (degrees) a strike turns toward the animal on offer: the ACTION button
    /// promises that animal, so the jaws go for it instead of straight on past it.
    /// </summary>
    public float AimDegrees = 70f;
    /// <summary>How close to the jaws the animal's body must come.</summary>
    public float Reach = 0.6f;
    /// <summary>Extra reach for an animal without a body collider (measured to its pivot: a rabbit, a chicken).</summary>
    public float PivotReach = 0.25f;
    public float Recovery = 0.3f;
    /// <summary>Pace during the recovery against a walk.</summary>
    public float RecoveryPace = 0.5f;
    /// <summary>A lunge with too little stamina left still goes this share of the way.</summary>
    public float TiredShare = 0.4f;

    public AudioClip? BiteSound;

    private CharacterController? _controller;
    private CrocodileMoves? _moves;
    private Vitals? _vitals;
    private Player? _player;
    private ControllerInputManager? _input;
    private Animator? _anim;
    private Struggle? _struggle;
    private float _mouthAhead = 1.2f;

    private float _t = -1f;
    // Game time the last strike began: the cooldown reads the clock, so it is the same whichever update runs first.
    private double _startedAt = double.NegativeInfinity;
    private float SinceStart => (float)Math.Min(1e6, Engine.Time.TimeSinceStart - _startedAt);
    private float _recover;
    private float _share = 1f;
    private Vector3 _heading = Vector3.UnitZ;
    private ButtonEventsAssign? _offer;

    /// <summary>True while the strike itself plays (the body thrown forward).</summary>
    public bool Striking => _t >= 0f;

    /// <summary>True in the slowed moment after a strike that missed.</summary>
    public bool Recovering => _recover > 0f;

    /// <summary>Seconds before the next strike can start (0: ready).</summary>
    public float CooldownLeft => MathF.Max(0f, Cooldown - SinceStart);

    /// <summary>Strikes started since the level began, and of them those that took what they struck at.</summary>
    public int Strikes { get; private set; }
    public int Hits { get; private set; }

    /// <summary>Pace the crocodile's own gait keeps just now (slowed in the recovery).</summary>
    public float PaceFactor => Recovering ? RecoveryPace : 1f;

    /// <summary>The catch on offer now, if its button still shows.</summary>
    public ButtonEventsAssign? Offer => _offer != null && !_offer.IsDestroyed && _offer.IsOffered ? _offer : null;

    protected override void Start()
    {
        _controller = GetComponent<CharacterController>();
        _moves = GetComponent<CrocodileMoves>();
        _vitals = GetComponent<Vitals>();
        _player = GetComponent<Player>();
        _input = GetComponent<ControllerInputManager>();
        _anim = GetComponent<Animator>();
        _struggle = GetComponent<Struggle>();
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) _mouthAhead = capsule.Center.Z + capsule.Height * 0.5f;
    }

    /// <summary>The HUD's action button now stands for this catch (a bite zone was entered).</summary>
    public void Offered(ButtonEventsAssign zone) => _offer = zone;

    /// <summary>
    /// Starts a strike at the catch on offer (or at <paramref name="zone"/>); false when the crocodile cannot strike
    /// now (a strike or a hold under way, the cooldown, no control, dead).
    /// </summary>
    public bool Strike(ButtonEventsAssign? zone = null)
    {
        if (zone != null) _offer = zone;
        var c = _controller;
        // A hair of slack, so a press that falls on the frame the cooldown ends is not lost to rounding.
        if (c == null || Striking || SinceStart < Cooldown - 1e-4f) return false;
        if (_struggle is { Holding: true } || _moves is { Dodging: true }) return false;
        if (_player is { IsDead: true } || _input is { CanControl: false }) return false;
        _share = 1f;
        if (_vitals != null && !_vitals.TrySpend(Cost))
        {
            _share = TiredShare;
            _vitals.Stamina = 0f;
            _vitals.Drain(0f);
        }
        var f = c.m_Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        _heading = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        AimAtOffer(c);
        _t = 0f;
        _startedAt = Engine.Time.TimeSinceStart;
        _recover = 0f;
        _ending = false;
        Strikes++;
        // The body stops its gait at once; the strike itself is carried out in the physics steps.
        c.MovePlaying = true;
        c.MoveVelocity = Vector3.Zero;
        _anim?.Play("Bite", -1, 0f);
        if (BiteSound != null) CreatureVoice.For(GameObject).Play(BiteSound);
        _moves?.Burst(CrocodileMoves.LungeNoise);
        return true;
    }

    /// <summary>
    /// Turns the strike, and the crocodile with it, toward the animal whose catch is on offer when it lies within
    /// <see cref="AimDegrees"/> of the heading: animals step round a crocodile and come into reach from the side.
    /// </summary>
    private void AimAtOffer(CharacterController c)
    {
        if (Offer is not { } zone || zone.Prey is not { } prey) return;
        var pivot = c.m_Transform.Position;
        var to = Flat(NearestOnBody(pivot + _heading * _mouthAhead, prey, out _) - pivot);
        if (to.LengthSquared() < 1e-6f) return;
        to = Vector3.Normalize(to);
        if (Vector3.Dot(to, _heading) < MathF.Cos(AimDegrees * MathF.PI / 180f)) return;
        _heading = to;
        c.m_Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(to.X, to.Z), 0f, 0f);
    }

    /// <summary>One frame of the strike: the catch test, the end of the strike, the recovery.</summary>
    internal void Step(float dt)
    {
        if (_recover > 0f) _recover = MathF.Max(0f, _recover - dt);
        if (_controller == null || dt <= 0f) return;
        if (_t >= 0f)
        {
            TryLand();
            return;
        }
        // The strike's last stretch was covered in this frame's physics: one more look for the catch at full reach.
        if (!_ending) return;
        _ending = false;
        if (TryLand()) return;
        _recover = Recovery;
        _anim?.CrossFadeInFixedTime("Locomotion", 0.15f);
    }

    /// <summary>
    /// One physics step of the strike: the velocity that covers this step's share of its curve (fast out of the
    /// water or the grass, slowing into the jaws' close). Stepped with the physics, the strike goes as far at 8
    /// frames a second, or on uneven frames, as at 60. False when no strike is under way.
    /// </summary>
    internal bool FixedStep(float h, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        if (_t < 0f || h <= 0f) return false;
        float t0 = _t, t1 = MathF.Min(Duration, _t + h);
        float covered = Distance * _share * (CrocodileMoves.Ease(t1 / Duration) - CrocodileMoves.Ease(t0 / Duration));
        velocity = _heading * (covered / h);
        _t += h;
        if (_t >= Duration) { _t = -1f; _ending = true; }
        return true;
    }

    private bool _ending;

    private bool TryLand()
    {
        var zone = Offer;
        var c = _controller!;
        if (zone == null) return false;
        var target = zone.Prey;
        var pivot = c.m_Transform.Position;
        var mouth = pivot + _heading * _mouthAhead;
        var nearest = NearestOnBody(mouth, target, out bool body);
        // The jaws sweep a cone ahead: the animal's body within the snout's length and the reach of the crocodile,
        // inside the cone, or touching the snout's tip whatever the angle.
        float reach = Reach + (body ? 0f : PivotReach);
        var to = Flat(nearest - pivot);
        bool atTip = Vector3.Distance(Flat(mouth), Flat(nearest)) <= reach;
        bool inCone = to.LengthSquared() <= (_mouthAhead + reach) * (_mouthAhead + reach)
            && (to.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(to), _heading) >= MathF.Cos(ConeDegrees * 0.5f * MathF.PI / 180f));
        if (!atTip && !inCone) return false;
        _t = -1f;
        _ending = false;
        Hits++;
        PadRumble.Bite(Engine);
        if (zone.BigPrey && _struggle != null) _struggle.Begin(zone, target);
        else zone.Deliver();
        return true;
    }

    /// <summary>The point of an animal's body nearest <paramref name="p"/>: on its box or capsule, else its pivot.</summary>
    internal static Vector3 NearestOnBody(Vector3 p, Transform animal, out bool body)
    {
        body = true;
        var box = animal.GameObject.GetComponent<BoxCollider>();
        if (box != null && !box.IsTrigger)
        {
            var local = animal.InverseTransformPoint(p) - box.Center;
            var half = box.Size * 0.5f;
            var clamped = Vector3.Clamp(local, -half, half);
            return animal.TransformPoint(clamped + box.Center);
        }
        var capsule = animal.GameObject.GetComponent<CapsuleCollider>();
        if (capsule != null && !capsule.IsTrigger)
        {
            var (a, b, r) = CapsuleSegment.Of(capsule);
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var core = a + ab * t;
            var away = p - core;
            float d = away.Length();
            return d > 1e-4f ? core + away * (MathF.Min(r, d) / d) : core;
        }
        body = false;
        return animal.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
