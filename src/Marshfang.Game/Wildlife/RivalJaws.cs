using System.Numerics;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Platform.Animation;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// A hostile crocodile's bite. While its snout is within <see cref="BiteReach"/> of the player's body it stands
/// (its <see cref="AIController"/> holds) and bites every <see cref="BiteInterval"/> seconds: the bite clip plays
/// and its jaws, a "Crocodile" hazard volume at the snout, close on whatever is there for <see cref="BiteWindow"/>
/// seconds. Out of reach the chase goes on and the jaws stay open (inactive).
/// </summary>
/// <summary>
/// A hostile crocodile's bite. While the tip of its snout is within <see cref="BiteReach"/> of the player's body
/// (the body capsule and the head out to the mouth) it stands (its <see cref="AIController"/> holds) and bites
/// every <see cref="BiteInterval"/> seconds: the bite clip plays and its jaws, a "Crocodile" hazard volume, snap
/// onto the nearest part of the body's capsule for <see cref="BiteWindow"/> seconds. Out of reach the chase goes
/// on and the jaws stay open (inactive). A dead crocodile is left alone.
/// </summary>
public sealed class RivalJaws : Component
{
    /// <summary>The jaws' hazard volume (a trigger on a child, tagged "Crocodile"), inactive between bites.</summary>
    public Collider? Jaws;
    /// <summary>The gap, in metres, between the snout's tip and the player's body at which the rival stops and bites.</summary>
    public float BiteReach = 0.15f;
    /// <summary>How much further the gap must open before a rival in reach moves on (so it does not inch after a sway).</summary>
    public float ReachRelease = 0.35f;
    /// <summary>Seconds of its own speed the rival looks ahead, so that it comes to rest at its reach, not past it.</summary>
    public float StopLead = 0.25f;
    /// <summary>How far past the jaws' centre the snout's tip runs, in metres, along the rival's facing.</summary>
    public float SnoutLength;
    /// <summary>How far the jaws snap forward from the snout onto the body as they close.</summary>
    public float LungeReach = 1f;
    public float BiteInterval = 2f;
    public float FirstBiteDelay = 0.6f;
    public float BiteWindow = 0.25f;
    public string BiteState = "BiteForward";

    /// <summary>Played from the rival as its jaws close (none: silent); a little lower than the player's.</summary>
    public AudioClip? BiteSound;

    [NonSerializedField] public bool InReach;
    [NonSerializedField] public int Bites;

    private AIController? _ai;
    private Animator? _animator;
    private Rigidbody? _body;
    private float _untilBite;
    private float _closeFor;
    private Vector3 _jawsRest;
    private bool _started;
    private Transform? _mouthOf, _mouth; // the target's mouth, looked up once per target

    protected override void Start()
    {
        _ai = GetComponent<AIController>();
        _animator = GetComponent<Animator>();
        _body = GetComponent<Rigidbody>();
        if (Jaws != null)
        {
            _jawsRest = Jaws.Transform.LocalPosition;
            Jaws.GameObject.SetActive(false);
        }
        _started = true;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (_closeFor > 0f)
        {
            _closeFor -= dt;
            if (_closeFor <= 0f) OpenJaws();
        }

        var target = _ai?.target;
        bool live = target != null && !target.GameObject.IsDestroyed && target.GameObject.ActiveInHierarchy;
        bool reach = false;
        if (live)
        {
            if (!ReferenceEquals(target, _mouthOf)) { _mouthOf = target; _mouth = target!.Find("Mouth"); }
            float gap = SurfaceDistance(SnoutTip(), target!, _mouth);
            var v = _body != null ? _body.Velocity : Vector3.Zero;
            float lead = MathF.Sqrt(v.X * v.X + v.Z * v.Z) * StopLead;
            reach = gap <= BiteReach + lead || (InReach && gap <= BiteReach + ReachRelease);
        }
        if (reach && !InReach) _untilBite = FirstBiteDelay;
        InReach = reach;
        if (_ai != null) _ai.HoldPosition = reach;
        if (!reach || IsDeadPlayer(target!)) return; // it stands by a dead crocodile but bites no more

        _untilBite -= dt;
        if (_untilBite > 0f) return;
        _untilBite = BiteInterval;
        Bites++;
        _animator?.Play(BiteState, -1, 0f);
        if (BiteSound != null) CreatureVoice.For(GameObject).Play(BiteSound, 1f, 0.8f);
        if (Jaws != null)
        {
            CloseJawsOn(target!);
            _closeFor = BiteWindow;
        }
    }

    private static bool IsDeadPlayer(Transform target) => target.GameObject.GetComponent<Player>() is { IsDead: true };

    /// <summary>
    /// The jaws close where the body is: on the point of its capsule nearest the snout (the rival may stand by the
    /// player's head, which its capsule does not cover), at most <see cref="LungeReach"/> away, else at the snout.
    /// </summary>
    private void CloseJawsOn(Transform target)
    {
        var jaws = Jaws!;
        jaws.Transform.LocalPosition = _jawsRest;
        var capsule = target.GameObject.GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            var tip = SnoutTip();
            var (a, b, r) = Segment(capsule);
            var core = Nearest(a, b, tip);
            var away = tip - core;
            float d = away.Length();
            var onBody = d > 1e-4f ? core + away * (MathF.Min(r, d) / d) : core;
            if (Vector3.Distance(tip, onBody) <= LungeReach) jaws.Transform.Position = onBody;
        }
        jaws.GameObject.SetActive(true);
    }

    private void OpenJaws()
    {
        if (Jaws == null) return;
        Jaws.GameObject.SetActive(false);
        Jaws.Transform.LocalPosition = _jawsRest;
    }

    /// <summary>
    /// The tip of the snout: <see cref="SnoutLength"/> ahead of the jaws' rest place (a child of the rival's root, not
    /// of its swinging head, so the reach it measures stays steady as the head turns), else the front of its capsule.
    /// </summary>
    public Vector3 SnoutTip()
    {
        var forward = Transform.Forward;
        if (Jaws != null) return Transform.TransformPoint(_started ? _jawsRest : Jaws.Transform.LocalPosition) + forward * SnoutLength;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule == null) return Transform.Position;
        var (a, b, _) = Segment(capsule);
        return Vector3.Dot(b - a, forward) >= 0 ? b : a;
    }

    /// <summary>
    /// Distance from a point to the surface of the target's body: its capsule, and for a creature with a "Mouth" the
    /// head and snout from the capsule's front out to the mouth, as thick as the capsule (to its pivot when it has none).
    /// </summary>
    public static float SurfaceDistance(Vector3 point, Transform target) => SurfaceDistance(point, target, target.Find("Mouth"));

    private static float SurfaceDistance(Vector3 point, Transform target, Transform? mouth)
    {
        var capsule = target.GameObject.GetComponent<CapsuleCollider>();
        if (capsule == null) return Vector3.Distance(point, target.Position);
        var (a, b, r) = Segment(capsule);
        float d = Vector3.Distance(point, Nearest(a, b, point));
        if (mouth != null && !mouth.GameObject.IsDestroyed)
        {
            var forward = target.Forward;
            var front = Vector3.Dot(b - a, forward) >= 0 ? b : a;
            d = MathF.Min(d, Vector3.Distance(point, Nearest(front, mouth.Position, point)));
        }
        return MathF.Max(0f, d - r);
    }

    private static Vector3 Nearest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>The world-space core segment of a capsule and its radius.</summary>
    internal static (Vector3 A, Vector3 B, float Radius) Segment(CapsuleCollider c) => CapsuleSegment.Of(c);
}
