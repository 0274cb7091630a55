using Marshfang.Platform.Audio;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.Music;

/// <summary>
/// The sound on/off switch of a menu: a pair of buttons, one shown at a time. The choice is kept in the
/// preference "Volume" (1 on, 0 off; never set means on) and drives the listener's global volume.
/// Loading a scene that holds a switch applies the stored choice; it does not switch sound back on.
/// </summary>
public sealed class Sound : Component
{
    public const string VolumeKey = "Volume";

    /// <summary>Shown while sound is off (the button that switches it on).</summary>
    public GameObject? soundOn;

    /// <summary>Shown while sound is on (the button that switches it off).</summary>
    public GameObject? soundOff;

    /// <summary>True when the stored choice is "on": "Volume" is 1, or it was never set.</summary>
    public static bool IsOn(Preferences prefs) => !prefs.HasKey(VolumeKey) || prefs.GetInt(VolumeKey) == 1;

    /// <summary>Applies the stored choice to the listener volume (for code that starts before any switch exists).</summary>
    public static void Apply(Engine engine) => engine.Audio.ListenerVolume = IsOn(engine.Prefs) ? 1f : 0f;

    protected override void Awake() => soundCheck();

    protected override void Start() => soundCheck();

    public void VolumeOn()
    {
        Engine.Prefs.SetInt(VolumeKey, 1);
        AudioListener.volume = 1f;
        soundCheck();
    }

    public void volumeOff()
    {
        Engine.Prefs.SetInt(VolumeKey, 0);
        AudioListener.volume = 0f;
        soundCheck();
    }

    public void soundCheck()
    {
        bool on = IsOn(Engine.Prefs);
        Engine.Audio.ListenerVolume = on ? 1f : 0f;
        soundOn?.SetActive(!on);
        soundOff?.SetActive(on);
    }
}
