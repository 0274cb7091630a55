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

    /// <summary>
    /// Feet that carry weight stay where they came down: from the frame a foot's animated pose brings it down (its
    /// lift under the hip or shoulder within <see cref="plantLift"/> of the lowest it hangs) until the pose lifts it
    /// again, the leg is bent to hold it on that spot of the ground, at the height it has standing at rest. Off: the
    /// feet follow the animation (onto the ground's height only).
    /// </summary>
    public bool plantFeet;

    /// <summary>How far (metres) the animated foot may be lifted and still carry the body; at twice this it has let go.</summary>
    public float plantLift = 0.015f;

    /// <summary>A planted foot held this far (metres) from where the animation has it is let go; from half of it on it eases back to the animation.</summary>
    public float plantSlack = 0.3f;

    private float _pelvisOffset;
    private float[] _offsets = Array.Empty<float>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private bool[] _hits = Array.Empty<bool>();
    private bool[] _planted = Array.Empty<bool>();
    private Vector3[] _plantAt = Array.Empty<Vector3>();
    private float[] _hang = Array.Empty<float>();
    private float[] _restLift = Array.Empty<float>();
    private bool _restTaken;
    private Matrix4x4 _drawn = Matrix4x4.Identity, _undrawn = Matrix4x4.Identity;

    internal override int SolveOrder => 10;

    /// <summary>Pelvis offset applied in the last pass (negative: lowered).</summary>
    public float PelvisOffset => _pelvisOffset;

    /// <summary>True while leg <paramref name="index"/>'s foot is held where it came down (<see cref="plantFeet"/>).</summary>
    public bool IsPlanted(int index) => index >= 0 && index < _planted.Length && _planted[index];

    protected internal override void Start()
    {
        var a = Animator;
        if (legs.Count == 0 && a != null)
        {
            AddLeg(a, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
            AddLeg(a, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        }
        pelvis ??= a?.GetBoneTransform(HumanBone.Hips);
        TakeRest();
    }

    /// <summary>The feet's heights over the body's ground plane and their hang under the hips, as the body stands now (its rest pose when it starts).</summary>
    private void TakeRest()
    {
        if (_restTaken || legs.Count == 0) return;
        _restTaken = true;
        Resize();
        var body = BodyRoot;
        var up = body.Up;
        for (int i = 0; i < legs.Count; i++)
        {
            var leg = legs[i];
            if (!leg.IsValid) continue;
            _restLift[i] = Vector3.Dot(leg.end!.Position - body.Position, up);
            _hang[i] = Vector3.Dot(leg.upper!.Position - leg.end.Position, up);
        }
    }

    private void Resize()
    {
        if (_offsets.Length == legs.Count) return;
        _offsets = new float[legs.Count];
        _normals = new Vector3[legs.Count];
        _hits = new bool[legs.Count];
        _planted = new bool[legs.Count];
        _plantAt = new Vector3[legs.Count];
        Array.Resize(ref _hang, legs.Count);
        Array.Resize(ref _restLift, legs.Count);
    }

    /// <summary>
    /// Where leg <paramref name="i"/>'s foot goes when feet are planted: as high over the ground as the pose lifts
    /// it under its hip or shoulder (so the body's bob or crouch neither lifts the feet off the ground nor pushes
    /// them into it), and while the pose has it down, on the spot it came down on, easing back to the pose's
    /// <paramref name="target"/> along the ground as the pose lifts it.
    /// </summary>
    private Vector3 Plant(int i, Vector3 foot, Vector3 target, Vector3 basePoint, Vector3 up, float w)
    {
        var leg = legs[i];
        float hang = Vector3.Dot(leg.upper!.Position - foot, up);
        // A body on its side or back (a death roll) has no feet to stand on.
        if (hang <= 0f)
        {
            _planted[i] = false;
            return target;
        }
        if (hang > _hang[i]) _hang[i] = hang;
        float raised = _hang[i] - hang;
        float height = Vector3.Dot(basePoint, up) + _offsets[i] * w + _restLift[i] + raised;
        var lifted = target + up * (height - Vector3.Dot(target, up));
        float lift = MathF.Max(1e-4f, plantLift);
        if (raised <= lift && !_planted[i])
        {
            _planted[i] = true;
            _plantAt[i] = _drawn.IsIdentity ? lifted : Vector3.Transform(lifted, _drawn);
        }
        else if (raised >= 2f * lift) _planted[i] = false;
        if (!_planted[i]) return lifted;
        var at = _drawn.IsIdentity ? _plantAt[i] : Vector3.Transform(_plantAt[i], _undrawn);
        var planted = at + up * (height - Vector3.Dot(at, up));
        // Held far from where the pose has it (a turn on the spot, a gait faster than its stride), the foot eases
        // back to the pose rather than jumping to it.
        float apart = Vector3.Distance(planted, lifted);
        float slack = MathF.Max(1e-4f, plantSlack);
        if (apart >= slack) return lifted;
        float hold = raised <= lift ? 1f : 2f - raised / lift;
        if (apart > 0.5f * slack) hold *= 2f - 2f * apart / slack;
        return Vector3.Lerp(lifted, planted, hold);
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
        if (rays == null || w <= 0 || legs.Count == 0)
        {
            _pelvisOffset = 0;
            Array.Clear(_planted);
            return;
        }
        TakeRest();
        Resize();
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
        // A planted foot keeps its place where the body is drawn (between physics steps the body is drawn at a
        // pose of its own, see RenderPose), so it stands still on screen at any display rate.
        var drawn = plantFeet ? Rendering.RenderPose.Correction(body) : Matrix4x4.Identity;
        if (!drawn.IsIdentity && !Matrix4x4.Invert(drawn, out _undrawn)) drawn = Matrix4x4.Identity;
        _drawn = drawn;
        for (int i = 0; i < targets.Length; i++)
        {
            if (!legs[i].IsValid) continue;
            var foot = legs[i].end!.Position;
            targets[i] = foot + up * (_offsets[i] * w);
            if (plantFeet) targets[i] = Plant(i, foot, targets[i], basePoint, up, w);
            else _planted[i] = false;
        }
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
