using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art.Sounds;

/// <summary>
/// Where a creature's sounds come from: a placed audio source on a "Voice" child, heard clearly within
/// <see cref="NearDistance"/> and fading out over about 80 m. Calls, growls and splashes play on it as one-shots.
/// </summary>
public sealed class CreatureVoice : Component
{
    public const float NearDistance = 8f;
    public const float FarDistance = 80f;

    [NonSerializedField] public AudioSource? Source;

    /// <summary>Scaled game time of the last splash (splashes wait a moment before the next).</summary>
    [NonSerializedField] public double LastSplash = double.NegativeInfinity;

    /// <summary>Splashes made so far (for probes and tests).</summary>
    [NonSerializedField] public int Splashes;

    /// <summary>The creature's voice, made on first use.</summary>
    public static CreatureVoice For(GameObject creature)
    {
        var voice = creature.GetComponent<CreatureVoice>();
        if (voice == null) voice = creature.AddComponent<CreatureVoice>();
        voice.Ensure();
        return voice;
    }

    private void Ensure()
    {
        if (Component.IsAlive(Source)) return;
        var child = new GameObject("Voice", GameObject.Scene);
        child.Transform.SetParent(Transform, false);
        child.SetActive(false);
        var s = child.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.minDistance = NearDistance;
        s.maxDistance = FarDistance;
        child.SetActive(true);
        Source = s;
    }

    /// <summary>Plays a clip from the creature, on top of whatever else it sounds, optionally pitched.</summary>
    public void Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        Ensure();
        Source!.PlayOneShot(clip, volume, Source.bus, pitch);
    }

    /// <summary>A splash as the creature enters water, louder the faster it falls; at most one every 1.5 s.</summary>
    public static void Splash(GameObject creature, float downwardSpeed)
    {
        var voice = For(creature);
        double now = voice.Engine.Time.TimeSinceStart;
        if (now - voice.LastSplash < 1.5) return;
        voice.LastSplash = now;
        voice.Splashes++;
        voice.Play(SoundBank.Get(SoundBank.Splash), Math.Clamp(0.75f + downwardSpeed / 8f, 0.75f, 1f));
    }
}
