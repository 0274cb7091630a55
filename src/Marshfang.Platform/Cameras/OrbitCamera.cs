using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Cameras;

/// <summary>
/// A camera that orbits its <see cref="VirtualCamera.Follow"/> target. The horizontal axis (<see cref="XAxis"/>) is
/// the heading in degrees; the vertical axis (<see cref="YAxis"/>, 0..1) slides the camera between the bottom,
/// middle and top rigs, interpolating height and radius linearly. At heading h the camera stands
/// radius × (−sin h, 0, −cos h) from the target and rig height above it, facing the look-at target (or the
/// follow target when there is none).
/// </summary>
public class OrbitCamera : VirtualCamera
{
    /// <summary>An orbit camera rides behind and above its subject: pulled in, it rises and looks down on it.</summary>
    public OrbitCamera()
    {
        CloseRise = 1.1f;
        CloseAimDrop = 0.7f;
    }

    public HeadingAxis XAxis = new();
    public RigAxis YAxis = new();
    public OrbitRig TopRig = new(4.5f, 2f);
    public OrbitRig MiddleRig = new(2.5f, 4f);
    public OrbitRig BottomRig = new(0.5f, 3f);
    public OrbitBinding Binding = OrbitBinding.WorldSpace;

    /// <summary>While true the named input axes count as 0; input values written to unnamed axes still move the camera.</summary>
    public bool SuspendInput;

    /// <summary>The horizontal axis (the same object as <see cref="XAxis"/>).</summary>
    public HeadingAxis HorizontalAxis => XAxis;

    /// <summary>The vertical axis (the same object as <see cref="YAxis"/>).</summary>
    public RigAxis VerticalAxis => YAxis;

    /// <summary>The orbit heading in degrees (the horizontal axis value).</summary>
    public float Heading
    {
        get => XAxis.Value;
        set => XAxis.Value = value;
    }

    /// <summary>Height and radius at rig position <paramref name="t"/>: 0 bottom, 0.5 middle, 1 top.</summary>
    public OrbitRig RigAt(float t)
    {
        t = float.IsNaN(t) ? 0.5f : Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? OrbitRig.Lerp(BottomRig, MiddleRig, t * 2f) : OrbitRig.Lerp(MiddleRig, TopRig, (t - 0.5f) * 2f);
    }

    protected override CameraState ComputeRawState(float deltaTime)
    {
        XAxis ??= new HeadingAxis();
        YAxis ??= new RigAxis();
        // A named axis takes its input from the controls (none while suspended); an unnamed one keeps what its owner wrote.
        var input = Engine.Input;
        if (!string.IsNullOrEmpty(XAxis.InputAxisName)) XAxis.InputAxisValue = SuspendInput ? 0f : input.GetAxis(XAxis.InputAxisName);
        if (!string.IsNullOrEmpty(YAxis.InputAxisName)) YAxis.InputAxisValue = SuspendInput ? 0f : input.GetAxis(YAxis.InputAxisName);
        XAxis.Step(deltaTime);
        YAxis.Step(deltaTime);

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        Vector3 center = pos;
        if (Follow != null)
        {
            center = TrackFollow(Follow.Position, deltaTime);
            var rig = RigAt(YAxis.Normalized);
            float heading = XAxis.Value;
            if (Binding == OrbitBinding.TargetYaw) heading += EulerAngles.FromQuaternion(Follow.Rotation).Y;
            float h = heading * (MathF.PI / 180f);
            var back = new Vector3(-MathF.Sin(h), 0f, -MathF.Cos(h));
            pos = center + back * rig.Radius + new Vector3(0f, rig.Height, 0f);
            rot = Transform.LookRotation(-back, Vector3.UnitY);
        }
        if (LookAt != null) rot = Aim(pos, LookAtPoint, rot);
        else if (Follow != null) rot = Aim(pos, center, rot);
        return new CameraState(pos, rot, Lens);
    }
}
