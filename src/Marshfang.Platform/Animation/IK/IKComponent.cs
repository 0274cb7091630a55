using System.Numerics;

namespace Marshfang.Platform;

/// <summary>
/// A pass that adjusts the animated pose after the animators have evaluated. It runs only in frames in which the
/// animator of its body evaluated (a disabled animator leaves the pose to physics), or every frame when the body has
/// no animator, and not while the animator runs at a reduced rate far from the camera. Passes run in <see cref="SolveOrder"/>: spine bending, feet, limbs, look-at, hand posing.
/// </summary>
public abstract class IKComponent : Component
{
    /// <summary>Blend of the pass over the animated pose, 0..1.</summary>
    public float weight = 1f;

    private Animator? _animator;
    private bool _animatorLooked;

    internal virtual int SolveOrder => 0;

    /// <summary>The animator of the body (on this object or above it), if any.</summary>
    public Animator? Animator
    {
        get
        {
            if (!_animatorLooked || (_animator != null && _animator.IsDestroyed))
            {
                _animator = GetComponentInParent<Animator>(true);
                _animatorLooked = true;
            }
            return _animator;
        }
        set { _animator = value; _animatorLooked = true; }
    }

    protected internal override void Awake() => AnimationSystem.Of(Engine);
    protected internal override void OnEnable() => AnimationSystem.Of(Engine).Add(this);
    protected internal override void OnDisable() => Engine.GetSystem<AnimationSystem>()?.Remove(this);

    internal void RunSolve(float deltaTime, int frame)
    {
        if (!IsActiveAndEnabled) return;
        var a = Animator;
        if (a != null && (a.EvaluatedFrame != frame || !a.FullRate)) return;
        try { Solve(deltaTime); }
        catch (Exception ex) { Engine.Log.Error($"{this}: IK pass failed: {ex.GetType().Name}: {ex.Message}", GameObject); }
    }

    /// <summary>Runs the pass once (the animation system calls it each frame).</summary>
    protected internal abstract void Solve(float deltaTime);

    /// <summary>The transform whose frame counts as the body's (the animator's object, else this one).</summary>
    protected Transform BodyRoot => Animator?.Transform ?? Transform;
}

/// <summary>A target for an end bone: a transform (or a fixed pose) with position and rotation weights in 0..1.</summary>
public sealed class IKEffector
{
    public Transform? target;
    public float positionWeight;
    public float rotationWeight;

    /// <summary>Used when <see cref="target"/> is not set.</summary>
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    public Vector3 TargetPosition => target != null ? target.Position : position;
    public Quaternion TargetRotation => target != null ? target.Rotation : rotation;
}

/// <summary>Analytic two-bone solver (upper, middle and end bone of a limb), in world space.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Rotates <paramref name="upper"/> and <paramref name="mid"/> so that <paramref name="end"/> reaches
    /// <paramref name="target"/>, blended by <paramref name="weight"/>. An unreachable target leaves the limb straight,
    /// pointing at it. The limb bends in its current plane, or towards <paramref name="bendHint"/> (a direction) when straight.
    /// </summary>
    public static void Solve(Transform upper, Transform mid, Transform end, Vector3 target, Vector3 bendHint, float weight = 1f)
    {
        if (weight <= 0) return;
        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        var t = Vector3.Lerp(c, target, Math.Clamp(weight, 0, 1));
        float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(c, b);
        if (lab < 1e-5f || lcb < 1e-5f) return;
        float lat = Math.Clamp(Vector3.Distance(t, a), 1e-4f, (lab + lcb) * 0.99999f);
        lat = Math.Max(lat, MathF.Abs(lab - lcb) + 1e-4f);

        var ac = c - a;
        var ab = b - a;
        var at = t - a;
        if (ac.LengthSquared() < 1e-10f || at.LengthSquared() < 1e-10f) return;

        float acAb0 = Angle(ac, ab);
        float baBc0 = Angle(a - b, c - b);
        float acAt0 = Angle(ac, at);
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2 * lab * lat), -1, 1));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2 * lab * lcb), -1, 1));

        var axis0 = Vector3.Cross(ac, ab);
        if (axis0.LengthSquared() < 1e-8f * ac.LengthSquared() * ab.LengthSquared())
        {
            // Straight limb: bend towards the hint.
            axis0 = Vector3.Cross(ac, bendHint);
            if (axis0.LengthSquared() < 1e-10f) axis0 = Vector3.Cross(ac, MathF.Abs(ac.Y) < 0.9f * ac.Length() ? Vector3.UnitY : Vector3.UnitX);
        }
        axis0 = Vector3.Normalize(axis0);
        var axis1 = Vector3.Cross(ac, at);
        var r2 = axis1.LengthSquared() > 1e-12f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis1), acAt0) : Quaternion.Identity;
        var r0 = Quaternion.CreateFromAxisAngle(axis0, acAb1 - acAb0);
        var r1 = Quaternion.CreateFromAxisAngle(axis0, baBc1 - baBc0);

        // The middle bone first (its axis is still in the old frame), then the upper bone carries the rest along.
        mid.Rotation = r1 * mid.Rotation;
        upper.Rotation = r2 * r0 * upper.Rotation;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        if (d < 1e-12f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1, 1));
    }
}

/// <summary>One limb: upper bone, middle bone (elbow or knee) and end bone (hand or foot).</summary>
public sealed class IKLimb
{
    public Transform? upper;
    public Transform? mid;
    public Transform? end;

    /// <summary>Which way the middle joint bends when the limb is straight, in the body's frame (knees forward, elbows back).</summary>
    public Vector3 bendDirection = Vector3.UnitZ;

    public bool IsValid => upper != null && mid != null && end != null;
}

/// <summary>A single limb reaching for an effector.</summary>
public sealed class LimbIK : IKComponent
{
    public IKLimb limb = new();
    public IKEffector effector = new();

    internal override int SolveOrder => 20;

    protected internal override void Solve(float deltaTime) => FullBodyIK.SolveLimb(limb, effector, weight, BodyRoot);
}

/// <summary>Hand (and optional foot) effectors on a biped's limbs, found through the animator's standard bones.</summary>
public sealed class FullBodyIK : IKComponent
{
    public IKEffector leftHand = new();
    public IKEffector rightHand = new();
    public IKEffector leftFoot = new();
    public IKEffector rightFoot = new();

    private IKLimb? _lh, _rh, _lf, _rf;

    internal override int SolveOrder => 20;

    private IKLimb Limb(ref IKLimb? cache, HumanBone u, HumanBone m, HumanBone e, Vector3 bend)
    {
        if (cache != null && cache.IsValid) return cache;
        var a = Animator;
        cache = new IKLimb { upper = a?.GetBoneTransform(u), mid = a?.GetBoneTransform(m), end = a?.GetBoneTransform(e), bendDirection = bend };
        return cache;
    }

    protected internal override void Solve(float deltaTime)
    {
        SolveLimb(Limb(ref _lh, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -Vector3.UnitZ), leftHand, weight, BodyRoot);
        SolveLimb(Limb(ref _rh, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -Vector3.UnitZ), rightHand, weight, BodyRoot);
        SolveLimb(Limb(ref _lf, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, Vector3.UnitZ), leftFoot, weight, BodyRoot);
        SolveLimb(Limb(ref _rf, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, Vector3.UnitZ), rightFoot, weight, BodyRoot);
    }

    internal static void SolveLimb(IKLimb limb, IKEffector e, float weight, Transform body)
    {
        if (!limb.IsValid || weight <= 0) return;
        float pw = Math.Clamp(e.positionWeight, 0, 1) * weight;
        float rw = Math.Clamp(e.rotationWeight, 0, 1) * weight;
        if (pw > 0) TwoBoneIK.Solve(limb.upper!, limb.mid!, limb.end!, e.TargetPosition, body.TransformDirection(limb.bendDirection), pw);
        if (rw > 0) limb.end!.Rotation = Quaternion.Slerp(limb.end.Rotation, e.TargetRotation, rw);
    }
}
