using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Animation.IK;

/// <summary>
/// Keeps feet on uneven ground: casts a ray down under each animated foot (through <see cref="Engine.Raycaster"/>),
/// lowers the pelvis so the lowest foot can reach, bends each leg onto its ground point and turns the feet to the
/// ground's slope. Without a ray caster, or where a ray finds nothing, the feet keep their animated pose.
/// </summary>
public sealed class FootPlacementIK : IKComponent
{
    /// <summary>Layers that count as ground.</summary>
    public LayerMask groundLayers = new(~((1 << Layers.Player) | (1 << Layers.Animal) | (1 << Layers.Enemy) | (1 << Layers.Trigger) |
                                          (1 << Layers.Ragdoll) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Water)));

    /// <summary>How far a foot may be raised or lowered from its animated height, metres.</summary>
    public float maxStep = 0.35f;

    /// <summary>Height above the body's ground plane from which the rays start.</summary>
    public float rayStart = 0.6f;

    /// <summary>How quickly the pelvis follows its target offset (1/s); 0 moves it at once.</summary>
    public float pelvisSpeed = 10f;

    public bool alignFeet = true;

    /// <summary>Largest tilt given to a foot, degrees.</summary>
    public float maxFootAngle = 35f;

    /// <summary>The bone lowered with the body (hips); found through the animator when not set.</summary>
    public Transform? pelvis;

    /// <summary>The legs; when empty, the animator's standard leg bones.</summary>
    public List<IKLimb> legs = new();

    private float _pelvisOffset;
    private float[] _offsets = Array.Empty<float>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private bool[] _hits = Array.Empty<bool>();

    internal override int SolveOrder => 10;

    /// <summary>Pelvis offset applied in the last pass (negative: lowered).</summary>
    public float PelvisOffset => _pelvisOffset;

    protected internal override void Start()
    {
        var a = Animator;
        if (legs.Count == 0 && a != null)
        {
            AddLeg(a, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
            AddLeg(a, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        }
        pelvis ??= a?.GetBoneTransform(HumanBone.Hips);
    }

    private void AddLeg(Animator a, HumanBone u, HumanBone m, HumanBone e)
    {
        var leg = new IKLimb { upper = a.GetBoneTransform(u), mid = a.GetBoneTransform(m), end = a.GetBoneTransform(e) };
        if (leg.IsValid) legs.Add(leg);
    }

    protected internal override void Solve(float deltaTime)
    {
        var rays = Engine.Raycaster;
        float w = Math.Clamp(weight, 0, 1);
        if (rays == null || w <= 0 || legs.Count == 0) { _pelvisOffset = 0; return; }
        if (_offsets.Length != legs.Count)
        {
            _offsets = new float[legs.Count];
            _normals = new Vector3[legs.Count];
            _hits = new bool[legs.Count];
        }
        var body = BodyRoot;
        var up = body.Up;
        var basePoint = body.Position;
        float lowest = 0;
        for (int i = 0; i < legs.Count; i++)
        {
            _hits[i] = false;
            _offsets[i] = 0;
            var leg = legs[i];
            if (!leg.IsValid) continue;
            var foot = leg.end!.Position;
            float lift = Vector3.Dot(foot - basePoint, up);
            var onPlane = foot - up * lift;
            if (rays.Raycast(onPlane + up * rayStart, -up, rayStart + maxStep, groundLayers, false, out var hit))
            {
                float ground = Vector3.Dot(hit.Point - onPlane, up);
                _offsets[i] = Math.Clamp(ground, -maxStep, maxStep);
                _normals[i] = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : up;
                _hits[i] = true;
                lowest = MathF.Min(lowest, _offsets[i]);
            }
        }
        float target = lowest * w;
        _pelvisOffset = pelvisSpeed <= 0 || deltaTime <= 0 ? target : _pelvisOffset + (target - _pelvisOffset) * (1 - MathF.Exp(-pelvisSpeed * deltaTime));
        // Keep the feet's animated targets before moving the pelvis carries them along.
        Span<Vector3> targets = stackalloc Vector3[Math.Min(legs.Count, 16)];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = legs[i].IsValid ? legs[i].end!.Position + up * (_offsets[i] * w) : default;
        if (pelvis != null && _pelvisOffset != 0) pelvis.Position += up * _pelvisOffset;
        for (int i = 0; i < targets.Length; i++)
        {
            var leg = legs[i];
            if (!leg.IsValid) continue;
            var footRot = leg.end!.Rotation;
            TwoBoneIK.Solve(leg.upper!, leg.mid!, leg.end, targets[i], body.TransformDirection(leg.bendDirection), 1f);
            leg.end.Rotation = footRot;
            if (alignFeet && _hits[i])
            {
                var tilt = Transform.FromToRotation(up, _normals[i]);
                float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(tilt.W), 0, 1)) * 180f / MathF.PI;
                float f = angle > maxFootAngle && angle > 0 ? maxFootAngle / angle : 1f;
                leg.end.Rotation = Quaternion.Slerp(Quaternion.Identity, tilt, f * w) * footRot;
            }
        }
    }
}
