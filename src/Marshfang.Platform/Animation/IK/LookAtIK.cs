using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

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
