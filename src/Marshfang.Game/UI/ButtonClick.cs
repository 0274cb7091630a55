using Marshfang.Platform.Audio;

namespace Marshfang.Game.UI;

/// <summary>Plays a screen's button click on its source (both optional: every button press clicks anyway, once).</summary>
public static class ButtonClick
{
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null && !source.IsDestroyed) source.PlayOneShot(clip);
    }
}
