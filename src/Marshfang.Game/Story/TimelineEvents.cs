/*
 * Turns the enabling and disabling of its object into the start and end of cutscene mode. Cameras
 * and the other characters switch first, then TimelineManager, and the level event fires last, so
 * its listeners find the mode already changed.
 */
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Story;

/// <summary>Marks a cutscene's presence: its enabling starts the cutscene mode, its disabling ends it.</summary>
public sealed class TimelineEvents : Component
{
    public bool SkipAble;
    public GameObject? Cameras;
    public TimelineHandler[] OtherCharacters = Array.Empty<TimelineHandler>();
    public LevelEvent OnTimelineStart = new();
    public LevelEvent OnTimelineEnd = new();

    protected override void OnEnable()
    {
        Cameras?.SetActive(true);
        foreach (var h in OtherCharacters) h?.IsTimeLine(true);
        var manager = TimelineManager.Instance;
        manager?.SkipButtonHandler(SkipAble);
        manager?.isTimeLine(true);
        OnTimelineStart.Invoke();
    }

    protected override void OnDisable()
    {
        Cameras?.SetActive(false);
        foreach (var h in OtherCharacters) h?.IsTimeLine(false);
        var manager = TimelineManager.Instance;
        // Hidden whatever SkipAble says, so the button does not outlast the cutscene.
        manager?.SkipButtonHandler(false);
        manager?.isTimeLine(false);
        OnTimelineEnd.Invoke();
    }
}
