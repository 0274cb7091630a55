namespace Marshfang.Platform.Cameras;

/// <summary>How an axis turns its input into motion.</summary>
public enum AxisSpeedMode
{
    /// <summary>Full input moves the value by <see cref="CameraAxis.MaxSpeed"/> per second.</summary>
    MaxSpeed = 0,
    /// <summary>The value moves by input × <see cref="CameraAxis.MaxSpeed"/> per update, whatever the time (for mouse deltas).</summary>
    InputValueGain = 1,
}
