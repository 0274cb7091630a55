using System.Numerics;
using Marshfang.Game.Ads;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Hunt;
using Marshfang.Game.Kit;
using Marshfang.Game.Missions;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The ending (scene "Ending"), played once, after the last mission's first completion: the camera circles over
/// the delta in the evening light while a closing line and then the credits rise up the screen; at the end, or
/// on a press after the first seconds (a key, a click, a pad button), the menu comes. The preference "EndingSeen"
/// records that it has played, so finishing the last mission again goes on as before.
/// </summary>
public sealed class Ending : Component
{
    public const string SceneName = LevelNames.EndingScene;
    public const string SeenKey = "EndingSeen";

    /// <summary>Hour of the evening light over the delta.</summary>
    [Range(0, 24)] public float hour = 18.4f;

    /// <summary>Real seconds the ending lasts before the menu comes.</summary>
    [Range(1, 600)] public float seconds = 32f;

    /// <summary>Real seconds before a press may skip it.</summary>
    [Range(0, 60)] public float skippableAfter = 2f;

    /// <summary>How fast the credits rise, reference pixels per real second.</summary>
    [Range(1, 1000)] public float scrollSpeed = 48f;

    /// <summary>
    /// The closing line and the credits, one line each, from the strings file's "ending.credits" (lines apart by
    /// line breaks; a line that starts with "# " is a title, drawn large).
    /// </summary>
    public static string[] Credits(Engine engine) => Strings.Get(engine, "ending.credits").Split('\n');

    private UIElement? _roll;
    private float _time;
    private bool _leaving;

    /// <summary>Real seconds since the ending began.</summary>
    public float Elapsed => _time;

    /// <summary>
    /// True when leaving the level should play the ending: the last mission has just been completed (the next
    /// mission index is past it) and the ending has not been seen yet.
    /// </summary>
    public static bool IsDue(Engine engine, int lastMission)
    {
        if (engine.Prefs.GetInt(SeenKey) != 0) return false;
        if (engine.Prefs.GetInt(ActivityManager.ActivityKey) <= lastMission) return false;
        return ActivityManager.Instance?.currentActivity is { State: ActivityState.Completed };
    }

    protected override void Awake()
    {
        Engine.Prefs.SetInt(SeenKey, 1);
        BuildUI();
    }

    protected override void Start()
    {
        DayLight.ApplyToScene(Engine, hour);
        try { AdServices.For(Engine).Analytics.LogScreen("Ending"); }
        catch (Exception) { Debug.Log("No Message"); }
    }

    private void BuildUI()
    {
        var canvasObject = new GameObject("Canvas", GameObject.Scene);
        UIKit.Canvas(canvasObject, 10, navigable: false);
        var t = canvasObject.Transform;
        var shade = UIKit.Child(t, "Shade").AddComponent<Image>();
        shade.Stretch();
        shade.color = new Color(0.02f, 0.03f, 0.04f, 0.35f);
        shade.raycastTarget = false;
        var rollObject = UIKit.Child(t, "Credits");
        // The roll starts just below the bottom of the screen and rises.
        var credits = Credits(Engine);
        _roll = UIKit.Box<UIElement>(rollObject, new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(1000, credits.Length * 56f));
        _roll.pivot = new Vector2(0.5f, 0f);
        _roll.raycastTarget = false;
        for (int i = 0; i < credits.Length; i++)
        {
            bool title = credits[i].StartsWith("# ", StringComparison.Ordinal);
            UIKit.Text(rollObject.Transform, "Line" + i, title ? credits[i][2..] : credits[i], title ? 46f : 28f, new Vector2(0.5f, 0f),
                new Vector2(0, 28 + i * 56f), new Vector2(1000, 52), color: title ? UIKit.Title : UIKit.Label);
        }
        var hint = UIKit.Text(t, "Hint", "", 20f, new Vector2(1f, 1f), new Vector2(-170, -30), new Vector2(320, 30), TextAnchor.MiddleRight, UIKit.Dim);
        PromptText.Set(hint, Strings.Get(Engine, "ending.hint"));
    }

    protected override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        _time += dt;
        if (_roll != null) _roll.anchoredPosition = new Vector2(0, 40 - _time * scrollSpeed);
        if (_leaving) return;
        if (_time >= seconds || (_time >= skippableAfter && FrontEndInput.AnyPress(Engine))) ToMenu();
    }

    /// <summary>Goes on to the menu.</summary>
    public void ToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        var loader = LoadingScript.Instance;
        if (loader != null) loader.LoadScene(UIManager.MenuScene);
        else Engine.Scenes.LoadSceneAsync(UIManager.MenuScene);
    }
}
