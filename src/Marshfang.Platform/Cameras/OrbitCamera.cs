using System.Numerics;

namespace Marshfang.Platform.Cameras;

/// <summary>How an axis turns its input into motion.</summary>
public enum AxisSpeedMode
{
    /// <summary>Full input moves the value by <see cref="CameraAxis.MaxSpeed"/> per second.</summary>
    MaxSpeed = 0,
    /// <summary>The value moves by input × <see cref="CameraAxis.MaxSpeed"/> per update, whatever the time (for mouse deltas).</summary>
    InputValueGain = 1,
}

/// <summary>
/// One axis of an orbit camera: its value, its range, and the input that drives it. The input value is read
/// from the named input axis each update when <see cref="InputAxisName"/> is not empty (and the camera's input
/// is not suspended); otherwise whoever owns the camera writes <see cref="InputAxisValue"/>.
/// A plain axis runs from 0 to 1; <see cref="HeadingAxis"/> and <see cref="RigAxis"/> carry the orbit's defaults,
/// so a content file need only name the fields it changes.
/// </summary>
public class CameraAxis
{
    public float Value;
    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>Values past one end come back in at the other (headings); otherwise they stop at the ends.</summary>
    public bool Wrap;

    public float MaxSpeed = 1f;
    public AxisSpeedMode SpeedMode = AxisSpeedMode.MaxSpeed;
    public string InputAxisName = "";
    public float InputAxisValue;
    public bool InvertInput;

    /// <summary>Moves the value by the input over <paramref name="deltaTime"/>, then wraps or clamps it into range.</summary>
    public void Step(float deltaTime)
    {
        float input = InvertInput ? -InputAxisValue : InputAxisValue;
        if (float.IsFinite(input) && input != 0f)
            Value += input * MaxSpeed * (SpeedMode == AxisSpeedMode.MaxSpeed ? deltaTime : 1f);
        Value = Constrain(Value);
    }

    /// <summary><paramref name="value"/> wrapped into [min, max] (both ends kept as they are) or clamped to it.</summary>
    public float Constrain(float value)
    {
        if (!(MaxValue > MinValue)) return MinValue;
        if (!float.IsFinite(value)) return Math.Clamp(0f, MinValue, MaxValue);
        if (!Wrap) return Math.Clamp(value, MinValue, MaxValue);
        float span = MaxValue - MinValue;
        if (value > MaxValue) value -= span * MathF.Ceiling((value - MaxValue) / span);
        else if (value < MinValue) value += span * MathF.Ceiling((MinValue - value) / span);
        return Math.Clamp(value, MinValue, MaxValue);
    }

    /// <summary>Where the value sits in its range, 0 at the minimum and 1 at the maximum.</summary>
    public float Normalized => MaxValue > MinValue ? Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f) : 0f;
}

/// <summary>The horizontal axis of an orbit: the heading in degrees, −180 to 180, wrapping, driven by "Mouse X" at 300 degrees per second.</summary>
public sealed class HeadingAxis : CameraAxis
{
    public HeadingAxis()
    {
        MinValue = -180f;
        MaxValue = 180f;
        Wrap = true;
        MaxSpeed = 300f;
        InputAxisName = "Mouse X";
    }
}

/// <summary>The vertical axis of an orbit: 0 (bottom rig) to 1 (top rig), starting in the middle, driven by "Mouse Y" (inverted) at 2 per second.</summary>
public sealed class RigAxis : CameraAxis
{
    public RigAxis()
    {
        Value = 0.5f;
        MinValue = 0f;
        MaxValue = 1f;
        MaxSpeed = 2f;
        InputAxisName = "Mouse Y";
        InvertInput = true;
    }
}

/// <summary>One ring an orbit camera can ride on: a height above the follow target and a radius around it, metres.</summary>
public struct OrbitRig
{
    public float Height;
    public float Radius;

    public OrbitRig(float height, float radius)
    {
        Height = height;
        Radius = radius;
    }

    public static OrbitRig Lerp(OrbitRig a, OrbitRig b, float t) => new(a.Height + (b.Height - a.Height) * t, a.Radius + (b.Radius - a.Radius) * t);

    public override readonly string ToString() => $"height {Height:0.##} radius {Radius:0.##}";
}

/// <summary>What an orbit camera's heading is measured from.</summary>
public enum OrbitBinding
{
    /// <summary>Heading 0 puts the camera on the world's −Z side of the target, looking along +Z.</summary>
    WorldSpace = 0,
    /// <summary>The heading is added to the follow target's yaw: heading 0 is behind the target.</summary>
    TargetYaw = 1,
}

/// <summary>
/// A camera that orbits its <see cref="VirtualCamera.Follow"/> target. The horizontal axis (<see cref="XAxis"/>) is
/// the heading in degrees; the vertical axis (<see cref="YAxis"/>, 0..1) slides the camera between the bottom,
/// middle and top rigs, interpolating height and radius linearly. At heading h the camera stands
/// radius × (−sin h, 0, −cos h) from the target and rig height above it, facing the look-at target (or the
/// follow target when there is none).
/// </summary>
public class OrbitCamera : VirtualCamera
{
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
