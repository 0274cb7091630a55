using System.Collections;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Missions;

/// <summary>
/// Adds the level's scenery scene to the gameplay scene when it starts and, once it has arrived, starts the level:
/// <see cref="ActivityManager.Init"/> chooses and starts the mission, then <see cref="OnLoad"/> is raised. While the
/// scenery loads, the optional loading overlay shows its progress. A scene that is already loaded or on its way
/// is not added again, and the loader never adds the scene it is in. The overlay stays up over the scenery's first
/// frames after it arrives.
/// </summary>
public sealed class EnvironmentSceneLoadManager : Component
{
    public static EnvironmentSceneLoadManager? _Instance;

    /// <summary>The scenery scene to add (a scene setting): checked when the level loads, so a missing or broken one stops it there.</summary>
    [SceneName] public string MainSceneName = "GamePlay";

    /// <summary>Whether the scenery's arrival starts the level's missions (free roam has none).</summary>
    public bool startsMissions = true;

    /// <summary>Raised after the scenery has been added and the mission started.</summary>
    public LevelEvent OnLoad = new();

    /// <summary>Raised when the scenery cannot be added (it does not exist or does not load): no mission starts.</summary>
    public LevelEvent OnLoadFailed = new();

    /// <summary>The running load.</summary>
    [NonSerializedField] public SceneLoadOperation? operation;

    /// <summary>Optional loading overlay, its bar and its percentage, shown while the scenery loads.</summary>
    public GameObject? Loading;
    public Slider? LoadingSlider;
    public Text? LoadingText;

    private readonly List<string> _loading = new();

    public static EnvironmentSceneLoadManager? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    protected override void Start() => LoadScene(MainSceneName);

    /// <summary>Adds <see cref="MainSceneName"/> (for level events).</summary>
    public void Init() => LoadScene(MainSceneName);

    /// <summary>Adds the named scene and starts the level when it has arrived.</summary>
    public void LoadScene(string str)
    {
        if (string.IsNullOrEmpty(str) || str == GameObject.Scene.Name)
        {
            Debug.LogError($"The scenery scene '{str}' cannot be added to {GameObject.Scene.Name}");
            OnLoadFailed.Invoke();
            return;
        }
        if (_loading.Contains(str) || Engine.Scenes.GetSceneByName(str) != null)
        {
            Debug.LogWarning($"The scenery scene '{str}' is already loaded");
            return;
        }
        if (!Engine.Scenes.Exists(str))
        {
            Debug.LogError($"The scenery scene '{str}' does not exist");
            OnLoadFailed.Invoke();
            return;
        }
        StartSequence(LoadingScene(str));
    }

    private IEnumerator LoadingScene(string scene)
    {
        Time.TimeScale = 1;
        _loading.Add(scene);
        var op = operation = Engine.Scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
        if (Loading != null) Loading.SetActive(true);
        try
        {
            while (!op.IsDone)
            {
                ShowProgress(op.Progress);
                yield return null;
            }
        }
        finally
        {
            _loading.Remove(scene);
        }
        ShowProgress(1);
        if (op.Error != null)
        {
            if (Loading != null) Loading.SetActive(false);
            Debug.LogError($"The scenery scene '{scene}' could not be loaded");
            OnLoadFailed.Invoke();
            yield break;
        }
        var missions = ActivityManager.Instance;
        if (missions != null) missions.Init();
        else if (startsMissions) Debug.LogWarning("No ActivityManager in the level");
        OnLoad.Invoke();
        // The scenery's first frames are the longest of the level (its objects start, its colliders and walkable
        // mesh join in): the overlay stays up over them, so the player sees the bar and not a stall.
        for (int i = 0; i < ArrivalFrames; i++) yield return null;
        if (Loading != null) Loading.SetActive(false);
    }

    /// <summary>Frames the overlay stays up after the scenery has arrived.</summary>
    public const int ArrivalFrames = 2;

    private void ShowProgress(float progress)
    {
        float v = Math.Clamp(progress / 0.9f, 0f, 1f);
        if (LoadingSlider != null) LoadingSlider.value = v;
        if (LoadingText != null) LoadingText.text = UIManager.Percent(v);
    }
}
