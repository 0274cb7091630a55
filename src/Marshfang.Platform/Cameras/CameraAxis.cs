namespace Marshfang.Platform.Cameras;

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
