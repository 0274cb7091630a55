using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Timeline;

/// <summary>
/// Plays each clip's sound (an <see cref="AudioClip"/> asset named by <see cref="TimelineClip.Sound"/>) while the
/// time lies inside the clip: through the bound <see cref="AudioSource"/> (placed, on its bus), or flat on the
/// effects bus when nothing is bound. A jump into a clip starts its sound part way; leaving the clip or stopping
/// the timeline stops it.
/// </summary>
internal sealed class AudioTrackPlayer : TimelineTrackPlayer
{
    private AudioClip?[] _sounds = Array.Empty<AudioClip?>();
    private VoiceHandle[] _voices = Array.Empty<VoiceHandle>();

    public override void OnGraphStart()
    {
        var clips = Track.Clips;
        _sounds = new AudioClip?[clips.Count];
        _voices = new VoiceHandle[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            _voices[i] = VoiceHandle.None;
            var name = clips[i].Sound;
            if (string.IsNullOrEmpty(name)) continue;
            try { _sounds[i] = Director.Engine.Content.LoadAsset<AudioClip>(name); }
            catch (ContentException)
            {
                Director.Engine.Log.Warning($"{Director}: track '{Track.Name}': no sound '{name}'; that clip stays silent.", Director.GameObject);
            }
        }
    }

    public override void Evaluate(double time, bool jumped)
    {
        var audio = Director.Engine.Audio;
        var source = BindingAs<AudioSource>();
        var clips = Track.Clips;
        for (int i = 0; i < clips.Count && i < _sounds.Length; i++)
        {
            var sound = _sounds[i];
            if (sound == null) continue;
            var c = clips[i];
            bool inside = time >= c.Start && time < c.End;
            bool playing = !_voices[i].IsNone && audio.Mixer.IsPlaying(_voices[i]);
            float offset = (float)(time - c.Start + c.ClipIn);
            if (inside && _voices[i].IsNone)
            {
                if (offset >= sound.Length) continue;
                _voices[i] = source != null && source.IsActiveAndEnabled
                    ? audio.Play(sound, source, source.bus, false, c.Volume, startSeconds: offset)
                    : audio.Play(sound, null, AudioBus.Effects, false, c.Volume, startSeconds: offset);
            }
            else if (inside && jumped && playing)
            {
                audio.Mixer.Seek(_voices[i], offset);
            }
            else if (!inside && !_voices[i].IsNone)
            {
                if (playing) audio.Mixer.Stop(_voices[i]);
                _voices[i] = VoiceHandle.None;
            }
        }
    }

    public override void OnGraphStop()
    {
        var audio = Director.Engine.Audio;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].IsNone && audio.Mixer.IsPlaying(_voices[i])) audio.Mixer.Stop(_voices[i]);
            _voices[i] = VoiceHandle.None;
        }
    }
}
