namespace Marshfang.Platform.Scenes;

/// <summary>Waits a number of seconds of unscaled (real) time, and at least one frame.</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal double ResumeAt;

    public bool KeepWaiting(Engine engine)
    {
        return engine.Time.UnscaledTimeSinceStart < ResumeAt - 1e-9;
    }
}
