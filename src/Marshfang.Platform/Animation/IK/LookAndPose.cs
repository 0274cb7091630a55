using System.Numerics;

namespace Marshfang.Platform;

/// <summary>Turns the head (and a little of the chest) towards a target, blended by <see cref="IKComponent.weight"/>.</summary>
public sealed class LookAtIK : IKComponent
{
    public Transform? target;

    /// <summary>Used when no target is set.</summary>
    public Vector3 targetPosition;

    public float headWeight = 1f;
    public float bodyWeight = 0.3f;

    /// <summary>Largest turn, degrees, before weighting.</summary>
    public float maxAngle = 70f;

    /// <summary>Found through the animator's standard bones when not set.</summary>
    public Transform? head;
    public Transform? spine;

    private Vector3 _headAxis, _spineAxis;
    private bool _axesKnown;

    internal override int SolveOrder => 30;

    public LookAtIK() => weight = 0f;

    protected internal override void Start() => FindBones();

    private void FindBones()
    {
        var a = Animator;
        head ??= a?.GetBoneTransform(HumanBone.Head);
        spine ??= a?.GetBoneTransform(HumanBone.Chest) ?? a?.GetBoneTransform(HumanBone.Spine);
        if (!_axesKnown && head != null)
        {
            // The facing of each bone, taken from the body's forward in the pose the body has when set up.
            var fwd = BodyRoot.Forward;
            _headAxis = head.InverseTransformDirection(fwd);
            _spineAxis = spine?.InverseTransformDirection(fwd) ?? Vector3.UnitZ;
            _axesKnown = true;
        }
    }

    protected internal override void Solve(float deltaTime)
    {
        float w = Math.Clamp(weight, 0, 1);
        if (w <= 0) return;
        FindBones();
        if (head == null) return;
        var point = target != null ? target.Position : targetPosition;
        if (spine != null && bodyWeight > 0) Turn(spine, _spineAxis, point, w * bodyWeight);
        Turn(head, _headAxis, point, w * headWeight);
    }

    private void Turn(Transform bone, Vector3 localAxis, Vector3 point, float w)
    {
        var from = bone.TransformDirection(localAxis);
        var to = point - bone.Position;
        if (to.LengthSquared() < 1e-8f) return;
        var rot = Transform.FromToRotation(from, to);
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(rot.W), 0, 1)) * 180f / MathF.PI;
        float f = angle > maxAngle ? maxAngle / angle : 1f;
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, rot, Math.Clamp(f * w, 0, 1)) * bone.Rotation;
    }
}

/// <summary>
/// Copies the finger pose of <see cref="poseRoot"/>'s hierarchy onto this hand's child bones (matched by order),
/// blended by <see cref="IKComponent.weight"/>. Nothing happens without a pose root.
/// </summary>
public sealed class HandPoser : IKComponent
{
    public Transform? poseRoot;

    internal override int SolveOrder => 40;

    protected internal override void Solve(float deltaTime)
    {
        if (poseRoot == null || poseRoot.GameObject.IsDestroyed) return;
        Copy(Transform, poseRoot, Math.Clamp(weight, 0, 1));
    }

    private static void Copy(Transform bone, Transform pose, float w)
    {
        int n = Math.Min(bone.ChildCount, pose.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var b = bone.GetChild(i);
            var p = pose.GetChild(i);
            b.LocalRotation = Quaternion.Slerp(b.LocalRotation, p.LocalRotation, w);
            Copy(b, p, w);
        }
    }
}

/// <summary>
/// Procedural bending of a bone chain (spine, neck, tail): each segment trails behind its animated direction when
/// the body turns or moves and springs back to the pose at a rate set by <see cref="goBackSpeed"/>
/// (0: very loose, 1: stiff).
/// </summary>
public sealed class SpineBender : IKComponent
{
    /// <summary>The chain from its root outwards.</summary>
    public List<Transform> bones = new();

    /// <summary>Return-to-pose speed, 0..1.</summary>
    public float goBackSpeed = 0.1f;

    /// <summary>Largest bend per segment, degrees.</summary>
    public float maxAngle = 30f;

    private Vector3[] _lagged = Array.Empty<Vector3>();
    private bool _primed;

    internal override int SolveOrder => 0;

    /// <summary>Forgets the trailing directions (after a teleport).</summary>
    public void ResetChain() => _primed = false;

    protected internal override void Solve(float deltaTime)
    {
        int n = bones.Count;
        if (n < 2) return;
        if (_lagged.Length != n - 1) { _lagged = new Vector3[n - 1]; _primed = false; }
        float rate = 2f + 58f * Math.Clamp(goBackSpeed, 0, 1);
        float follow = deltaTime > 0 ? 1 - MathF.Exp(-rate * deltaTime) : 1;
        float w = Math.Clamp(weight, 0, 1);
        for (int i = 0; i < n - 1; i++)
        {
            var a = bones[i];
            var b = bones[i + 1];
            var dir = b.Position - a.Position;
            if (dir.LengthSquared() < 1e-10f) continue;
            dir = Vector3.Normalize(dir);
            if (!_primed) { _lagged[i] = dir; continue; }
            var lag = Vector3.Normalize(Vector3.Lerp(_lagged[i], dir, follow));
            // Keep within the bend limit.
            float cos = Math.Clamp(Vector3.Dot(lag, dir), -1, 1);
            float ang = MathF.Acos(cos) * 180f / MathF.PI;
            if (ang > maxAngle)
            {
                var r = Quaternion.Slerp(Quaternion.Identity, Transform.FromToRotation(dir, lag), maxAngle / ang);
                lag = Vector3.Normalize(Vector3.Transform(dir, r));
            }
            _lagged[i] = lag;
            if (w > 0 && ang > 0.01f)
                a.Rotation = Quaternion.Slerp(Quaternion.Identity, Transform.FromToRotation(dir, lag), w) * a.Rotation;
        }
        _primed = true;
    }
}
