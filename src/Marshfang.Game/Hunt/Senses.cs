using System.Numerics;
using System.Runtime.CompilerServices;
using Marshfang.Game.Art;
using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Progress;
using Marshfang.Game.Settings;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The watchers of one engine and what they share: the crocodile's <see cref="Exposure"/> (worked out once a frame),
/// the test for a clear line of sight, the light of the hour, and a herd's alarm calls. The crocodile's posture and
/// gait come from its <see cref="Stealth"/>; a crocodile without one is judged by what its controller shows (its
/// speed, running, swimming, diving, jumping; a slow creep on land reads as a sneak). Nothing is allocated per frame.
/// </summary>
public sealed class Senses
{
    /// <summary>What blocks a view: trunks, rocks, huts and nets (the Obstacle layer).</summary>
    public const int SightMask = 1 << Layers.Obstacle;

    /// <summary>An alarm call adds this much to every member of the caller's herd within <see cref="CallRange"/>.</summary>
    public const float CallGain = 0.4f, CallRange = 15f;

    /// <summary>Heights of the crocodile's head, middle and tail above its pivot, and how far ahead and behind they lie.</summary>
    private const float BodyHeight = 0.35f, HeadAhead = 1.0f, TailBehind = 1.3f;

    /// <summary>Below this speed on land (metres per second) a crocodile without a <see cref="Stealth"/> is creeping.</summary>
    public const float CreepSpeed = 0.9f;

    /// <summary>Metres moved in one frame above which the crocodile was put there rather than moved.</summary>
    private const float Teleport = 3f;

    private static readonly ConditionalWeakTable<Engine, Senses> Current = new();

    private readonly Engine _engine;
    private readonly List<Watcher> _watchers = new();
    private Exposure _exposure;
    private int _sampled = int.MinValue;
    private GameObject? _player;
    private Stealth? _stealth;
    private CharacterController? _controller;
    private Player? _health;
    private Vector3 _lastAt;
    private bool _hasLast;
    private bool _wasJumping;
    private int _jumpFrame = int.MinValue;

    private Senses(Engine engine) => _engine = engine;

    public static Senses Of(Engine engine) => Current.GetValue(engine, e => new Senses(e));

    /// <summary>The light the watchers see by (missions at dusk or night set it; day by default).</summary>
    public SenseLight Light { get; set; } = SenseLight.Day;

    public static float LightFactor(SenseLight light) => light switch { SenseLight.Dusk => 0.7f, SenseLight.Night => 0.4f, _ => 1f };

    /// <summary>The light at an hour of the day: day while the sun stands well up, dusk (and dawn) while it is low, night once the moon gives the light.</summary>
    public static SenseLight LightAt(float hour)
    {
        float sun = DayLight.SunElevation(hour);
        return sun >= LowSun ? SenseLight.Day : sun >= DayLight.MoonTakesOver ? SenseLight.Dusk : SenseLight.Night;
    }

    /// <summary>Below this elevation of the sun, degrees, the light is dusk's.</summary>
    public const float LowSun = 10f;

    public IReadOnlyList<Watcher> Watchers => _watchers;

    public void Add(Watcher w)
    {
        if (w.Slot >= 0) return;
        w.Slot = _watchers.Count;
        _watchers.Add(w);
    }

    public void Remove(Watcher w)
    {
        int i = w.Slot;
        if (i < 0 || i >= _watchers.Count || !ReferenceEquals(_watchers[i], w)) return;
        int last = _watchers.Count - 1;
        _watchers[i] = _watchers[last];
        _watchers[i].Slot = i;
        _watchers.RemoveAt(last);
        w.Slot = -1;
    }

    /// <summary>Steps a watcher with this frame's exposure of the crocodile.</summary>
    public void Step(Watcher w, float dt) => w.Step(in Sample(), this, dt);

    /// <summary>The crocodile's exposure this frame (worked out on the first call of a frame).</summary>
    public ref readonly Exposure Sample()
    {
        int frame = _engine.Time.FrameCount;
        if (frame != _sampled)
        {
            _sampled = frame;
            Measure(ref _exposure, _engine.Time.DeltaTime);
        }
        return ref _exposure;
    }

    private void Measure(ref Exposure e, float dt)
    {
        var hub = GameManager.Instance;
        var player = hub?.Player;
        var go = player != null && !player.IsDestroyed ? player.GameObject : null;
        if (!ReferenceEquals(go, _player))
        {
            _player = go;
            _stealth = go?.GetComponent<Stealth>();
            _controller = go?.GetComponent<CharacterController>();
            _health = go?.GetComponent<Player>();
            _hasLast = false;
        }
        // Keen senses (the Den's upgrade) are the crocodile's: prey notice it later.
        e.Keenness = Difficulty.Senses(_engine.Prefs) * Upgrades.PreyNotice;
        e.Light = LightFactor(Light);
        e.Burst = 0f;
        if (go == null || !go.ActiveInHierarchy || (_health != null && _health.IsDead))
        {
            e.Present = false;
            return;
        }
        e.Present = true;
        var t = go.Transform;
        var at = t.Position;
        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var up = new Vector3(0, BodyHeight, 0);
        e.Middle = at + up;
        e.Head = at + up + forward * HeadAhead;
        e.Tail = at + up * 0.6f - forward * TailBehind;

        var v = Vector3.Zero;
        // A jump of metres in one frame is the crocodile being put somewhere (a mission's start), not a dash.
        if (_hasLast && dt > 0f && Vector3.DistanceSquared(at, _lastAt) < Teleport * Teleport) v = (at - _lastAt) / dt;
        v.Y = 0f;
        _lastAt = at;
        _hasLast = true;
        e.Velocity = v;

        if (_stealth != null && _stealth.Enabled)
        {
            e.Posture = _stealth.posture;
            e.Gait = _stealth.gait;
            float r = _stealth.NoiseRadius;
            if (r > 0f)
            {
                e.Burst = r;
                e.BurstAt = _stealth.NoisePosition;
                e.BurstFrame = _stealth.NoiseFrame;
            }
        }
        else Judge(ref e, v);
        // The gait's own sound; the crocodile's moves make theirs (halved in the water) as bursts.
        e.GaitNoise = Exposure.GaitNoiseRadius(e.Posture, e.Gait);
    }

    /// <summary>Posture and gait from the controller, for a crocodile that carries no <see cref="Stealth"/>.</summary>
    private void Judge(ref Exposure e, Vector3 velocity)
    {
        var c = _controller;
        float speed = velocity.Length();
        bool afloat = c != null && c.buoyant;
        e.Posture = c != null && c.Diving ? Posture.Submerged : afloat ? Posture.Afloat : Posture.Standing;
        // A slow creep on land reads as a sneak.
        if (e.Posture == Posture.Standing && speed >= 0.25f && speed < CreepSpeed) e.Posture = Posture.Sneaking;
        bool running = c != null ? c.m_RunAmount > 0.5f && speed > 0.3f : speed > 3.2f;
        e.Gait = speed < 0.25f ? Gait.Still : running || speed > 3.2f ? Gait.Running : Gait.Walking;
        bool jumping = c != null && c.m_Jumping;
        if (jumping && !_wasJumping) _jumpFrame = _engine.Time.FrameCount;
        _wasJumping = jumping;
        if (_engine.Time.FrameCount - _jumpFrame <= 1)
        {
            e.Burst = 20f;
            e.BurstAt = e.Middle;
            e.BurstFrame = _jumpFrame;
        }
    }

    /// <summary>Whether an eye at <paramref name="eye"/> sees any of the crocodile's head, middle or tail.</summary>
    public bool SeesAny(Vector3 eye, in Exposure e) => Clear(eye, e.Middle) || Clear(eye, e.Head) || Clear(eye, e.Tail);

    /// <summary>
    /// Whether nothing stands between two points: no solid scenery (trunks, rocks, huts), no ground rising over the
    /// line, and less than <see cref="SightCover.BlockingDepth"/> of reeds along it.
    /// </summary>
    public bool Clear(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 0.3f) return true;
        var dir = d / length;
        if (Physics.Raycast(from, dir, length - 0.3f, SightMask, QueryTriggerInteraction.Ignore)) return false;
        var terrain = SwampTerrain.Of(_engine);
        var cover = SightCover.Of(_engine);
        bool reeds = !cover.IsEmpty;
        if (terrain == null && !reeds) return true;
        const float Step = 0.75f;
        int steps = Math.Max(2, (int)(length / Step));
        float stepLength = length / steps;
        float depth = 0f;
        for (int i = 1; i < steps; i++)
        {
            var p = from + d * ((float)i / steps);
            if (terrain != null && terrain.HeightAt(p) > p.Y + 0.05f) return false;
            if (reeds && p.Y < cover.TopAt(p.X, p.Z))
            {
                depth += stepLength;
                if (depth >= SightCover.BlockingDepth) return false;
            }
        }
        return true;
    }

    /// <summary>A watcher's alarm call: every other member of its herd within <see cref="CallRange"/> grows warier.</summary>
    public void Call(Watcher caller)
    {
        if (caller.Herd == null) return;
        var at = caller.Eye;
        for (int i = 0; i < _watchers.Count; i++)
        {
            var w = _watchers[i];
            if (ReferenceEquals(w, caller) || !ReferenceEquals(w.Herd, caller.Herd)) continue;
            if (Vector3.DistanceSquared(w.Eye, at) > CallRange * CallRange) continue;
            w.Alert(CallGain, caller.HasCue ? caller.Cue : at);
        }
    }

    /// <summary>
    /// The most aware watcher within <paramref name="radius"/> of <paramref name="around"/> (ground plane), the nearer
    /// of two about as aware; null when there is none.
    /// </summary>
    public Watcher? MostAware(Vector3 around, float radius)
    {
        Watcher? best = null;
        float bestD2 = 0f;
        float r2 = radius * radius;
        for (int i = 0; i < _watchers.Count; i++)
        {
            var w = _watchers[i];
            if (!w.Owner.ActiveInHierarchy) continue;
            float dx = w.Eye.X - around.X, dz = w.Eye.Z - around.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 > r2) continue;
            if (best == null || w.Awareness > best.Awareness + 0.01f || (w.Awareness >= best.Awareness - 0.01f && d2 < bestD2))
            {
                best = w;
                bestD2 = d2;
            }
        }
        return best;
    }
}
