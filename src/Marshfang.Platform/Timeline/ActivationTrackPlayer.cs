/*
 * Shows or hides the bound object according to the track's clips. OnGraphStart records the object
 * and its active state, Evaluate sets the state afresh from the time alone, and OnGraphStop
 * applies the post-playback choice, using the recorded state for Revert.
 */
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Timeline;

/// <summary>The bound object is active while the time lies inside a clip; after playback it takes the track's post-playback state.</summary>
internal sealed class ActivationTrackPlayer : TimelineTrackPlayer
{
    private bool _wasActive;
    private GameObject? _object;

    public override void OnGraphStart()
    {
        _object = BindingAs<GameObject>();
        _wasActive = _object?.ActiveSelf ?? false;
    }

    public override void Evaluate(double time, bool jumped)
    {
        var go = BindingAs<GameObject>();
        if (go == null) return;
        bool on = false;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            // The end is exclusive: a clip at 1 lasting 2 shows the object at 1 but hides it at 3.
            if (time >= c.Start && time < c.End) { on = true; break; }
        }
        go.SetActive(on);
    }

    public override void OnGraphStop()
    {
        var go = BindingAs<GameObject>() ?? _object;
        if (go == null || go.IsDestroyed) return;
        // LeaveAsIs matches no case, so the last evaluated state stays.
        switch (Track.PostPlayback)
        {
            case ActivationPostPlayback.Inactive: go.SetActive(false); break;
            case ActivationPostPlayback.Active: go.SetActive(true); break;
            case ActivationPostPlayback.Revert: go.SetActive(_wasActive); break;
        }
    }
}
