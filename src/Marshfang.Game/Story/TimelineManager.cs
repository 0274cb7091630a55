using Marshfang.Game.Cameras;
using Marshfang.Game.Framework;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Cameras;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Timeline;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Story;

/// <summary>
/// Prepares the scene for a cutscene and restores it afterwards: plays a director, switches control, the
/// player's look-at IK, the brain's update timing and the skip button.
/// </summary>
public sealed class TimelineManager : Manager<TimelineManager>
{
    /// <summary>The key that skips a skippable cutscene while the skip button shows.</summary>
    public const string SkipKey = "Cancel";

    public Button? SkipButton;

    /// <summary>The brain's timing outside cutscenes (the level's own choice).</summary>
    public CameraUpdateMethod DefaultUpdateMethod = CameraUpdateMethod.FixedUpdate;

    public PlayableDirector? playableDirector { get; set; }
    public bool IsTimelinePlaying { get; set; }
    [NonSerializedField] public TimelineHandler? Player;
    [NonSerializedField] public LookAtIK? LIK;

    public new static TimelineManager? Instance => SceneSingleton.IsLive(_Instance) ? _Instance : null;

    public override void Init()
    {
        var hub = GameManager.Instance;
        Player = SceneSingleton.IsLive(hub?.Player) ? hub!.Player!.GameObject.GetComponent<TimelineHandler>() : null;
        LIK = Player != null ? Player.GameObject.GetComponentInChildren<LookAtIK>(includeInactive: true) : null;
        SkipButtonHandler(false);
    }

    public void PlayFromTimelines(PlayableDirector director)
    {
        if (director == null) return;
        playableDirector = director;
        director.GameObject.SetActive(true);
        if (SkipButton != null)
        {
            SkipButton.onClick.RemoveAllListeners();
            SkipButton.onClick.AddListener(SkipCutscene);
        }
        director.Play();
    }

    public void isTimeLine(bool status)
    {
        IsTimelinePlaying = status;
        if (playableDirector != null && !playableDirector.IsDestroyed) playableDirector.GameObject.SetActive(status);
        LIK = Player != null ? Player.GameObject.GetComponentInChildren<LookAtIK>(includeInactive: true) : null;
        if (LIK != null) LIK.Enabled = !status;
        Player?.IsTimeLine(status);
        StoryControl.Focus(status);
        CameraManager.Instance?.ChangeCameraUpdateMode(status ? CameraUpdateMethod.SmartUpdate : DefaultUpdateMethod);
    }

    public void SkipButtonHandler(bool skiable)
    {
        if (SkipButton == null || SkipButton.IsDestroyed) return;
        if (skiable)
        {
            // The HUD fades its indicators (and makes them unclickable) while control is away, which is the whole
            // cutscene: the skip button stands apart from that group so it shows and takes clicks.
            var own = SkipButton.GetComponent<CanvasGroup>() ?? SkipButton.GameObject.AddComponent<CanvasGroup>();
            own.ignoreParentGroups = true;
            own.alpha = 1f;
            own.interactable = true;
            own.blocksRaycasts = true;
        }
        SkipButton.GameObject.SetActive(skiable);
    }

    public void SkipCutscene()
    {
        var d = playableDirector;
        if (d == null || d.IsDestroyed) return;
        d.time = d.duration - (double)0.1f;
    }

    /// <summary>A cutscene is playing and its skip button shows: Esc skips it (and does not pause the game).</summary>
    public bool SkipShowing => IsTimelinePlaying && SkipButton != null && !SkipButton.IsDestroyed && SkipButton.GameObject.ActiveInHierarchy;

    protected override void Update()
    {
        if (SkipShowing && Input.GetButtonDown(SkipKey)) SkipCutscene();
    }
}
