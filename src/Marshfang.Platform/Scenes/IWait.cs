namespace Marshfang.Platform.Scenes;

/// <summary>Something a timed sequence can wait on.</summary>
public interface IWait
{
    /// <summary>Called once per frame after the one in which the wait began; true while the sequence must keep waiting.</summary>
    bool KeepWaiting(Engine engine);
}
