using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>
/// A hostile crocodile's bite. While its snout is within <see cref="BiteReach"/> of the player's body it stands
/// (its <see cref="AIController"/> holds) and bites every <see cref="BiteInterval"/> seconds: the bite clip plays
/// and its jaws, a "Crocodile" hazard volume at the snout, close on whatever is there for <see cref="BiteWindow"/>
/// seconds. Out of reach the chase goes on and the jaws stay open (inactive).
/// </summary>
public sealed class RivalJaws : Component
{
    /// <summary>The jaws' hazard volume (a trigger on a child, tagged "Crocodile"), inactive between bites.</summary>
    public Collider? Jaws;
    public float BiteReach = 0.4f;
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
    private float _untilBite;
    private float _closeFor;

    protected override void Start()
    {
        _ai = GetComponent<AIController>();
        _animator = GetComponent<Animator>();
        if (Jaws != null) Jaws.GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (_closeFor > 0f)
        {
            _closeFor -= dt;
            if (_closeFor <= 0f && Jaws != null) Jaws.GameObject.SetActive(false);
        }

        var target = _ai?.target;
        bool reach = target != null && !target.GameObject.IsDestroyed && target.GameObject.ActiveInHierarchy && Snout(out var snout)
                     && SurfaceDistance(snout, target) <= BiteReach;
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
            Jaws.GameObject.SetActive(true);
            _closeFor = BiteWindow;
        }
    }

    private static bool IsDeadPlayer(Transform target) => target.GameObject.GetComponent<Player>() is { IsDead: true };

    /// <summary>The tip of the snout: the jaws' centre, else the front of the body's capsule.</summary>
    private bool Snout(out Vector3 at)
    {
        if (Jaws != null) { at = Jaws.Transform.Position; return true; }
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule == null) { at = Transform.Position; return true; }
        var (a, b, _) = Segment(capsule);
        at = Vector3.Dot(b - a, Transform.Forward) >= 0 ? b : a;
        return true;
    }

    /// <summary>Distance from a point to the surface of the target's body capsule (to its pivot when it has none).</summary>
    public static float SurfaceDistance(Vector3 point, Transform target)
    {
        var capsule = target.GameObject.GetComponent<CapsuleCollider>();
        if (capsule == null) return Vector3.Distance(point, target.Position);
        var (a, b, r) = Segment(capsule);
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return MathF.Max(0f, Vector3.Distance(point, a + ab * t) - r);
    }

    /// <summary>The world-space core segment of a capsule and its radius.</summary>
    internal static (Vector3 A, Vector3 B, float Radius) Segment(CapsuleCollider c)
    {
        var axis = c.Direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        float half = MathF.Max(0f, c.Height * 0.5f - c.Radius);
        var t = c.Transform;
        return (t.TransformPoint(c.Center - axis * half), t.TransformPoint(c.Center + axis * half), c.Radius);
    }
}
