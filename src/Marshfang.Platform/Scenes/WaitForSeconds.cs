namespace Marshfang.Platform.Scenes;

/// <summary>Waits a number of seconds of scaled time, and at least one frame. Nothing advances while the time scale is 0.</summary>
public sealed class WaitForSeconds : IWait
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal double ResumeAt;

    public bool KeepWaiting(Engine engine)
    {
        return engine.Time.TimeSinceStart < ResumeAt - 1e-9;
    }
}
