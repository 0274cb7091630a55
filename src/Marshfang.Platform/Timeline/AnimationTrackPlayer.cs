/*
 * Samples the bound animator's clips at the timeline's time. Evaluate resolves the track's
 * animation names into a cache, then samples each clip that has weight. OnGraphStart clears the
 * cache's owner, so names are looked up again on the next run.
 */
using Marshfang.Platform.Animation;

namespace Marshfang.Platform.Timeline;

/// <summary>Plays clips of the bound animator's state machine on its skeleton (the animator's own state machine should be off).</summary>
internal sealed class AnimationTrackPlayer : TimelineTrackPlayer
{
    private AnimationClip?[] _clips = Array.Empty<AnimationClip?>();
    private Animator? _resolvedFor;

    public override void OnGraphStart() => _resolvedFor = null;

    public override void Evaluate(double time, bool jumped)
    {
        var animator = BindingAs<Animator>();
        if (animator == null) return;
        var clips = Track.Clips;
        // The cache is matched to the track by index, so a changed clip count also rebuilds it.
        if (_resolvedFor != animator || _clips.Length != clips.Count)
        {
            _clips = new AnimationClip?[clips.Count];
            for (int i = 0; i < clips.Count; i++) _clips[i] = animator.FindClip(clips[i].Animation);
            _resolvedFor = animator;
        }
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            var source = _clips[i];
            if (source == null) continue;
            float w = c.WeightAt(time);
            if (w <= 0f) continue;
            // With Start 2, Speed 2 and ClipIn 0.5, time 3 samples the source at 2.5 seconds.
            animator.SampleClip(source, (float)((time - c.Start) * c.Speed + c.ClipIn), w);
        }
    }
}
