using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Audio;

/// <summary>
/// Where the game is heard from (its position and right ear); without one the main camera listens.
/// <see cref="volume"/> is the global volume of the running engine's listener, over everything else.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The listener's global volume, 0..1, of the running engine (1 when no engine runs).</summary>
    public static float volume
    {
        get => Engine.Current?.Audio.ListenerVolume ?? 1f;
        set
        {
            var e = Engine.Current;
            if (e != null) e.Audio.ListenerVolume = value;
        }
    }

    protected internal override void OnEnable() => Engine.Audio.AddListener(this);
    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);
}
