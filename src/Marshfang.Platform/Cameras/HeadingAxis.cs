namespace Marshfang.Platform.Cameras;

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
