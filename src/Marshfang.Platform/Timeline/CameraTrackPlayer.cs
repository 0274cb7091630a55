using Marshfang.Platform.Cameras;

namespace Marshfang.Platform.Timeline;

/// <summary>
/// Cuts and blends for the bound camera brain: during a clip its virtual camera is shown; overlapping clips blend
/// from the earlier to the later by the later's ease-in; ease-in and ease-out at the ends blend with the brain's
/// own camera. Outside every clip the brain shows its own choice.
/// </summary>
internal sealed class CameraTrackPlayer : TimelineTrackPlayer
{
    private VirtualCamera?[] _cams = Array.Empty<VirtualCamera?>();
    private CameraBrain? _overriding;

    public override void OnGraphStart()
    {
        var clips = Track.Clips;
        _cams = new VirtualCamera?[clips.Count];
        for (int i = 0; i < clips.Count; i++)
            _cams[i] = Director.ResolveReference(clips[i].Camera)?.GetComponent<VirtualCamera>();
    }

    public override void Evaluate(double time, bool jumped)
    {
        var brain = BindingAs<CameraBrain>();
        if (brain == null) return;
        VirtualCamera? from = null, to = null;
        float weight = 0f;
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count && i < _cams.Length; i++)
        {
            var cam = _cams[i];
            if (cam == null) continue;
            float w = clips[i].WeightAt(time);
            if (w <= 0f) continue;
            if (to == null) { to = cam; weight = w; }
            else { from = to; to = cam; weight = w; }
        }
        if (to == null)
        {
            if (_overriding != null) { _overriding.ClearCameraOverride(); _overriding = null; }
            return;
        }
        brain.SetCameraOverride(from, to, weight);
        _overriding = brain;
    }

    public override void OnGraphStop()
    {
        _overriding?.ClearCameraOverride();
        _overriding = null;
    }
}
