using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Progress;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The crocodile's stalking moves and what they give away. "Sneak" toggles a slow, low walk (and running off);
/// "Dive" toggles, in water deeper than the body, a sink until only the eyes and nostrils are out and then nothing;
/// "Dodge" throws the body about <see cref="DodgeDistance"/> sideways, untouchable for its first
/// <see cref="DodgeGuard"/> seconds. Every frame it writes the crocodile's <see cref="Stealth"/>: posture, gait and
/// the noise of the gait or of a burst (a jump, a splash, a lunge, a dodge), halved for what is made in the water
/// and none at all while submerged. Running costs stamina through <see cref="Vitals"/>; with none left the
/// crocodile walks.
/// </summary>
public sealed class CrocodileMoves : Component
{
    public const string SneakButton = "Sneak";
    public const string DiveButton = "Dive";
    public const string DodgeButton = "Dodge";

    // Noise radii of the gait and of bursts, in metres.
    public const float RunNoise = 18f, WalkNoise = 8f, SneakNoise = 3f, SwimNoise = 5f, SplashNoise = 20f, LungeNoise = 12f;

    /// <summary>Pace of a sneak against a walk.</summary>
    public float SneakPace = 0.5f;
    /// <summary>How much lower the body rides while sneaking.</summary>
    public float SneakDrop = 0.07f;
    /// <summary>Pace under water against swimming at the surface.</summary>
    public float DivePace = 0.7f;
    /// <summary>Water at least this deep under the crocodile lets it dive.</summary>
    public float MinDiveDepth = 0.7f;
    /// <summary>How far the body sinks from afloat to eyes and nostrils only, and on to fully under.</summary>
    public float EyesDepth = 0.14f, UnderDepth = 0.42f;
    /// <summary>Seconds from afloat to fully under (the first part leaves the eyes out).</summary>
    public float SinkTime = 0.8f;
    /// <summary>
    /// Seconds the crocodile can stay fully under (the deep-lungs upgrade stretches it); with the breath spent it comes
    /// up and dives again only once half of it is back. At the surface the breath comes back twice as fast.
    /// </summary>
    public float BreathSeconds = 25f;

    public float DodgeDistance = 2.5f;
    public float DodgeTime = 0.35f;
    public float DodgeGuard = 0.25f;
    public float DodgeCost = 20f;
    public float DodgeCooldown = 0.6f;

    /// <summary>Below this horizontal speed the crocodile counts as still.</summary>
    public float StillSpeed = 0.15f;

    /// <summary>
    /// Steered forward it counts as moving down to this speed: the slowest creep on a half-pressed stick is still
    /// movement a watcher can catch, not stillness.
    /// </summary>
    public float CreepSpeed = 0.05f;

    [NonSerializedField] public bool Sneaking;
    [NonSerializedField] public bool DiveWanted;

    private CharacterController? _controller;
    private ControllerInputManager? _input;
    private Stealth? _stealth;
    private Vitals? _vitals;
    private Player? _player;
    private Lunge? _lunge;
    private Struggle? _struggle;

    private float _sink;            // 0 afloat .. 1 fully under
    private float _breathUsed;      // seconds of breath spent under water
    private bool _outOfBreath;
    private float _dodgeTime = -1f; // seconds into the dodge, or -1
    private float _sinceDodge = float.PositiveInfinity;
    private Vector3 _dodgeDir;
    private bool _wasBuoyant, _wasGrounded = true;
    private float _fightUntil = float.NegativeInfinity;

    /// <summary>True while the dive has the body fully under the surface.</summary>
    public bool Submerged => _sink >= 1f && _controller is { buoyant: true };

    /// <summary>Seconds of breath the crocodile has, with its upgrades.</summary>
    public float BreathLimit => BreathSeconds * Upgrades.DiveTime;

    /// <summary>Share of the breath left (1 full, 0 spent).</summary>
    public float Breath => BreathLimit > 0f ? Math.Clamp(1f - _breathUsed / BreathLimit, 0f, 1f) : 0f;

    /// <summary>True while a dodge plays.</summary>
    public bool Dodging => _dodgeTime >= 0f;

    /// <summary>True in the first part of a dodge, when nothing can hit the crocodile.</summary>
    public bool Untouchable => _dodgeTime >= 0f && _dodgeTime < DodgeGuard;

    /// <summary>True where the water is deep enough to dive (the on-screen DIVE shows then).</summary>
    public bool CanDive { get; private set; }

    /// <summary>True for a while after a fighter last said it was fighting the crocodile (the on-screen DODGE shows then).</summary>
    public bool InFight => Time.TimeSinceStart < _fightUntil;

    /// <summary>A fighter close by keeps this up while it fights the crocodile.</summary>
    public void Fighting(float seconds = 1f) => _fightUntil = MathF.Max(_fightUntil, Time.TimeSinceStart + seconds);

    protected override void Start()
    {
        _controller = GetComponent<CharacterController>();
        _input = GetComponent<ControllerInputManager>();
        _stealth = GetComponent<Stealth>();
        _vitals = GetComponent<Vitals>();
        _player = GetComponent<Player>();
        _lunge = GetComponent<Lunge>();
        _struggle = GetComponent<Struggle>();
    }

    private bool Controllable => _input is { CanControl: true } && _player is not { IsDead: true };

    protected override void Update()
    {
        var c = _controller;
        if (c == null || c.m_Rigidbody == null) return;
        float dt = Time.DeltaTime;
        bool control = Controllable;

        // Sneak and Run switch each other off, like two settings of one gait.
        if (control && Settings.AccessSettings.HoldToSneak(Engine.Prefs))
        {
            // Held: sneaks while the button is down.
            bool held = Input.GetButton(SneakButton);
            if (held && !Sneaking && _input != null) _input.m_Run = false;
            Sneaking = held;
        }
        else if (control && Input.GetButtonDown(SneakButton))
        {
            Sneaking = !Sneaking;
            if (Sneaking && _input != null) _input.m_Run = false;
        }
        if (_input != null)
        {
            if (_input.m_Run && Sneaking) Sneaking = false;
            if (_input.m_Run && _vitals != null && !_vitals.CanRun) _input.m_Run = false;
        }

        CanDive = c.buoyant && WaterDepth(c) >= MinDiveDepth;
        if (control && Input.GetButtonDown(DiveButton) && (CanDive || DiveWanted)) DiveWanted = !DiveWanted;
        if (!CanDive) DiveWanted = false;
        if (_lunge != null && _lunge.Striking) DiveWanted = false; // the strike breaks the surface
        Breathe(dt);
        _sink = MoveTowards(_sink, DiveWanted ? 1f : 0f, dt / MathF.Max(0.01f, SinkTime));

        if (control && Input.GetButtonDown(DodgeButton)) TryDodge(c);
        _sinceDodge += dt;
        _lunge?.Step(dt);
        _struggle?.Step(dt);
        // Holding prey keeps the body in place; the dodge and the strike are driven in the physics steps.
        if (_struggle is { Holding: true })
        {
            c.MovePlaying = true;
            c.MoveVelocity = Vector3.Zero;
        }
        else if (!Dodging && _lunge is not { Striking: true } && !_moveStepped) c.MovePlaying = false;
        _moveStepped = false;

        bool sneakLow = Sneaking && !c.buoyant;
        c.PostureOffset = new Vector3(0f, -(sneakLow ? SneakDrop : 0f) - SinkDepth(), 0f);
        c.PaceMultiplier = (c.buoyant ? (_sink > 0.5f ? DivePace : 1f) : Sneaking ? SneakPace : 1f) * (_lunge?.PaceFactor ?? 1f);

        WriteStealth(c);
        ShowControls();
    }

    protected override void OnDisable() => ResetControls(Engine.OnScreenControls);

    /// <summary>The on-screen buttons of the moves: DIVE in deep water, DODGE in a fight, ROLL while holding prey; stamina round RUN.</summary>
    private void ShowControls()
    {
        var controls = Engine.OnScreenControls;
        if (controls == null) return;
        var buttons = controls.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            switch (b.Name)
            {
                case SneakButton: b.Lit = Sneaking; break;
                case DiveButton: b.Shown = CanDive || DiveWanted; b.Lit = DiveWanted; break;
                case DodgeButton: b.Shown = InFight; break;
                case Lunge.RollButton: b.Shown = _struggle is { Holding: true }; break;
                case "Run": b.Ring = _vitals != null && _vitals.maxStamina > 0f ? _vitals.Stamina / _vitals.maxStamina : -1f; break;
            }
        }
    }

    private static void ResetControls(OnScreenControls? controls)
    {
        if (controls == null) return;
        foreach (var b in controls.Buttons)
        {
            if (b.Name is DiveButton or DodgeButton or Lunge.RollButton) b.Shown = false;
            if (b.Name is SneakButton or DiveButton) b.Lit = false;
            if (b.Name == "Run") b.Ring = -1f;
        }
    }

    /// <summary>Spends breath while fully under and gets it back at the surface; a spent breath ends the dive.</summary>
    private void Breathe(float dt)
    {
        float limit = BreathLimit;
        if (Submerged) _breathUsed += dt;
        else _breathUsed = MathF.Max(0f, _breathUsed - 2f * dt);
        if (_breathUsed >= limit) _outOfBreath = true;
        else if (_outOfBreath && _breathUsed <= limit * 0.5f) _outOfBreath = false;
        if (_outOfBreath) DiveWanted = false;
    }

    /// <summary>How far under its float height the dive has taken the body: first to the eyes, then all the way.</summary>
    private float SinkDepth() => _sink <= 0.5f ? EyesDepth * (_sink / 0.5f) : EyesDepth + (UnderDepth - EyesDepth) * ((_sink - 0.5f) / 0.5f);

    private void TryDodge(CharacterController c)
    {
        if (Dodging || _sinceDodge < DodgeCooldown || _struggle is { Holding: true } || _lunge is { Striking: true }) return;
        if (_vitals != null && !_vitals.TrySpend(DodgeCost)) return;
        // To the side the stick leans, as the camera sees it (else the body's right).
        float h = Input.GetAxisRaw("Horizontal");
        float side = h < -0.2f ? -1f : 1f;
        var right = MathF.Abs(h) > 0.2f && _input?.m_Cam is { } cam ? cam.Right : c.m_Transform.Right;
        var flat = new Vector3(right.X, 0f, right.Z);
        if (flat.LengthSquared() < 1e-6f) flat = c.m_Transform.Right;
        _dodgeDir = Vector3.Normalize(new Vector3(flat.X, 0f, flat.Z)) * side;
        _dodgeTime = 0f;
        _sinceDodge = 0f;
        DiveWanted = false;
        c.MovePlaying = true;
        c.MoveVelocity = Vector3.Zero;
        Burst(LungeNoise);
    }

    private bool _moveStepped;

    /// <summary>
    /// Each physics step of a dodge or a strike sets the body's velocity to cover that step's share of the move, so
    /// the move goes as far whatever the frames are; in the steps after a move ends in a frame the body stands until
    /// its gait takes over again.
    /// </summary>
    protected override void FixedUpdate()
    {
        var c = _controller;
        if (c == null || c.m_Rigidbody == null) return;
        float h = Time.DeltaTime;
        var v = Vector3.Zero;
        bool moving = false;
        if (_dodgeTime >= 0f && h > 0f)
        {
            float t0 = _dodgeTime, t1 = MathF.Min(DodgeTime, _dodgeTime + h);
            // Fast out, easing to a stop.
            v = _dodgeDir * (DodgeDistance * (Ease(t1 / DodgeTime) - Ease(t0 / DodgeTime)) / h);
            _dodgeTime += h;
            if (_dodgeTime >= DodgeTime) _dodgeTime = -1f;
            moving = true;
        }
        else if (_lunge != null && _lunge.FixedStep(h, out var strike))
        {
            v = strike;
            moving = true;
        }
        if (!moving && !c.MovePlaying) return;
        if (!moving) v = Vector3.Zero;
        var rb = c.m_Rigidbody;
        rb.Velocity = new Vector3(v.X, c.buoyant ? 0f : rb.Velocity.Y, v.Z);
        c.MovePlaying = true;
        c.MoveVelocity = v;
        _moveStepped = moving;
    }

    internal static float Ease(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return 1f - (1f - u) * (1f - u);
    }

    private void WriteStealth(CharacterController c)
    {
        var s = _stealth;
        if (s == null) return;
        var v = c.m_Rigidbody.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        bool striking = Dodging || _lunge is { Striking: true } || _struggle is { Rolling: true };
        s.posture = Submerged ? Posture.Submerged : c.buoyant ? Posture.Afloat : Sneaking ? Posture.Sneaking : Posture.Standing;
        s.gait = striking ? Gait.Lunging
            : speed < (c.m_ForwardAmount > 0.05f ? CreepSpeed : StillSpeed) ? Gait.Still
            : _input is { m_Run: true } && !c.buoyant && c.m_ForwardAmount > 0.75f ? Gait.Running
            : Gait.Walking;

        // Bursts: leaving the ground and landing in water.
        if (_wasGrounded && !c.m_IsGrounded && !c.buoyant && v.Y > 1f) Burst(SplashNoise);
        if (c.buoyant && !_wasBuoyant) Burst(SplashNoise);
        _wasGrounded = c.m_IsGrounded;
        _wasBuoyant = c.buoyant;

        float gaitNoise = s.gait switch
        {
            Gait.Still => 0f,
            _ when c.buoyant => SwimNoise,
            Gait.Running => RunNoise,
            _ when Sneaking => SneakNoise,
            _ => WalkNoise,
        };
        if (gaitNoise > 0f && s.posture != Posture.Submerged) s.MakeNoise(gaitNoise);
    }

    /// <summary>A sudden noise from the crocodile (a lunge, a dodge, a splash): halved in the water, none under it.</summary>
    public void Burst(float radius)
    {
        if (_stealth == null || Submerged) return;
        _stealth.MakeNoise(_controller is { buoyant: true } ? radius * 0.5f : radius);
    }

    /// <summary>Depth of the water under the crocodile: from its surface down to the ground, 0 out of water.</summary>
    private static float WaterDepth(CharacterController c)
    {
        var p = c.m_Transform.Position;
        var from = p + Vector3.UnitY * 2f;
        if (!Physics.Raycast(from, -Vector3.UnitY, out var surface, 4f, 1 << Layers.Water, QueryTriggerInteraction.Collide)) return 0f;
        var below = surface.Point + Vector3.UnitY * 0.01f;
        if (!Physics.Raycast(below, -Vector3.UnitY, out var bottom, 10f, c.GroundMask, QueryTriggerInteraction.Ignore)) return 10f;
        return surface.Point.Y - bottom.Point.Y;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
