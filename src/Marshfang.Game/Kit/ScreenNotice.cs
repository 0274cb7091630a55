using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Kit;

/// <summary>
/// A short line near the bottom of the screen on a dark backing (a page that cannot be opened, a locked level).
/// It takes no clicks, stays a few seconds of real time and fades; a new line replaces the one shown. One per
/// screen: it lives in the active scene and goes with it.
/// </summary>
public sealed class ScreenNotice : Component
{
    public const string ObjectName = "Notice";
    public const float DefaultSeconds = 3.5f;
    private const float FadeSeconds = 0.4f;

    private Text? _text;
    private CanvasGroup? _group;
    private float _left;

    /// <summary>The line shown last.</summary>
    public string Message => _text?.text ?? "";

    /// <summary>True while the line is on screen.</summary>
    public bool Showing => _left > 0;

    /// <summary>Shows a line on the current screen, building the notice the first time.</summary>
    public static ScreenNotice Show(Engine engine, string message, float seconds = DefaultSeconds)
    {
        var notice = engine.Scenes.FindPath(ObjectName)?.GetComponent<ScreenNotice>();
        if (notice == null || notice.IsDestroyed)
        {
            var o = new GameObject(ObjectName, engine.Scenes.ActiveScene);
            UIKit.Canvas(o, 70, navigable: false);
            notice = o.AddComponent<ScreenNotice>();
        }
        notice.Say(message, seconds);
        return notice;
    }

    protected override void Awake()
    {
        _group = GameObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
        _group.interactable = false;
        var box = UIKit.Box<Panel>(UIKit.Child(Transform, "Box"), new Vector2(0.5f, 1f), new Vector2(0, -38), new Vector2(700, 56));
        box.color = new Color(0.05f, 0.08f, 0.06f, 0.9f);
        box.cornerRadius = 14f;
        box.raycastTarget = false;
        _text = UIKit.Fill(box.Transform, "Text", "", 20f, TextAnchor.MiddleCenter, UIKit.Title);
        _text.raycastTarget = false;
        Hide();
    }

    public void Say(string message, float seconds = DefaultSeconds)
    {
        if (_text != null) _text.text = message;
        _left = MathF.Max(0.1f, seconds);
        if (_group != null) _group.alpha = 1f;
        Transform.GetChild(0).GameObject.SetActive(true);
    }

    private void Hide()
    {
        _left = 0;
        if (_group != null) _group.alpha = 0f;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Engine.Time.UnscaledDeltaTime;
        if (_left <= 0) { Hide(); return; }
        if (_group != null) _group.alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
    }
}
