namespace Marshfang.Platform.Cameras;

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
