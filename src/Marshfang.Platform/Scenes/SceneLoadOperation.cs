namespace Marshfang.Platform.Scenes;

/// <summary>A scene load in progress: progress from 0 to 1 and a done flag, stepped once per frame.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until it is set true again.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene once loaded.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Set when the scene could not be built; the load then ends without a scene.</summary>
    public string? Error { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);

    internal int Stage;
    internal SceneDefinition? Definition;
    internal Scene? Building;
    internal IEnumerator<float>? Steps;

    bool IWait.KeepWaiting(Engine engine) => !IsDone;
}
