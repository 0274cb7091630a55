using System.Collections;
using Marshfang.Game.Framework;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Kit;

/// <summary>
/// The loading overlay of the front end: loads a scene in place of the current ones and shows the progress on
/// its bar (progress x 0.9, so it tops out at 81 % before the new scene replaces this one). A load that fails
/// (the error is logged by the loader) takes the overlay down again. Its per-frame "Loading is working..." line
/// goes to the log category "Loading", off unless asked for with --log-category Loading.
/// </summary>
public sealed class LoadingScript : Component
{
    public const string LogCategory = "Loading";

    public static LoadingScript? _Instance;

    public GameObject? loadScene;
    public Slider? Slide;
    public Text? text;

    private Sequence? _loading;

    public static LoadingScript? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>True while a load runs: a second request is ignored, so a double click loads once.</summary>
    public bool IsLoading => _loading != null && _loading.IsRunning;

    public void LoadScene(string Name)
    {
        if (IsLoading) return;
        _loading = StartSequence(OnLOAd(Name));
    }

    public IEnumerator OnLOAd(string ActivityName)
    {
        var op = Engine.Scenes.LoadSceneAsync(ActivityName);
        loadScene?.SetActive(true);
        bool first = true;
        while (true)
        {
            if (!first) Engine.Log.Category(LogCategory, "Loading is working...");
            first = false;
            if (op.IsDone)
            {
                // A scene that could not load leaves the current screen in use, not hidden under the overlay.
                if (op.Error != null) loadScene?.SetActive(false);
                yield break;
            }
            float p = Math.Clamp(op.Progress * 0.9f, 0f, 1f);
            if (Slide != null) Slide.value = p;
            if (text != null) text.text = (p * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
    }
}
