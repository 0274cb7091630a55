/*
 * Forwards static reads and writes to the Time object of whichever engine Engine.RequireCurrent()
 * returns, looked up again on every access, so no clock state is held here.
 */
namespace Marshfang.Platform.Scenes;

/// <summary>Shortcuts to the clock of the current engine.</summary>
public static class Time
{
    private static EngineTime T => Engine.RequireCurrent().Time;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    /// <summary>
    /// Narrowed to float, so steps coarsen as time grows: near 100,000 s neighbouring values lie
    /// about 0.008 s apart.
    /// </summary>
    public static float TimeSinceStart => (float)T.TimeSinceStart;
    public static float UnscaledTimeSinceStart => (float)T.UnscaledTimeSinceStart;
    public static int FrameCount => T.FrameCount;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
