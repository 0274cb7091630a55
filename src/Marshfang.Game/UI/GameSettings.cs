using Marshfang.Platform.Scenes;
using Marshfang.Platform.Storage;

namespace Marshfang.Game.UI;

/// <summary>The game's settings as integer preferences (the input settings live with the input layer).</summary>
public static class GameSettings
{
    /// <summary>Volumes in percent, 0..100; absent means 100.</summary>
    public const string MasterVolumeKey = "MasterVolume", MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";

    public static int Volume(Preferences prefs, string key) => Math.Clamp(prefs.GetInt(key, 100), 0, 100);

    /// <summary>Sets the mixer's master, music and effects levels from the stored volumes.</summary>
    public static void ApplyVolumes(Engine engine)
    {
        var p = engine.Prefs;
        engine.Audio.MasterVolume = Volume(p, MasterVolumeKey) / 100f;
        engine.Audio.MusicVolume = Volume(p, MusicVolumeKey) / 100f;
        engine.Audio.EffectsVolume = Volume(p, EffectsVolumeKey) / 100f;
    }
}
