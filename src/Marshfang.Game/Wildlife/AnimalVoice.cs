using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Framework;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>
/// A roaming animal's calls: now and then (every <see cref="minInterval"/> to <see cref="maxInterval"/>
/// seconds, a little softer) and at once when it starts to flee from the player. Its voice is pitched a
/// little apart from its neighbours', so a herd does not sound like one animal.
/// </summary>
public sealed class AnimalVoice : Component
{
    public AudioClip? call;
    public float minInterval = 10f;
    public float maxInterval = 25f;
    public float volume = 0.9f;

    /// <summary>After a call, fleeing calls again only once this many seconds have passed.</summary>
    public float fleeCooldown = 4f;

    /// <summary>Calls made so far (for probes and tests).</summary>
    [NonSerializedField] public int calls;

    private RoamingAnimal? _animal;
    private CreatureVoice? _voice;
    private Random? _random;
    private double _next, _last = double.NegativeInfinity;
    private bool _wasFleeing;

    /// <summary>Gives a creature its species' call, when the species has one.</summary>
    public static AnimalVoice? AttachTo(GameObject creature, string species)
    {
        var clip = SoundBank.CallOf(species);
        if (clip == null) return null;
        var v = creature.AddComponent<AnimalVoice>();
        v.call = clip;
        return v;
    }

    protected override void Start()
    {
        _animal = GetComponent<RoamingAnimal>();
        // Its own stream from the scene's seed, so the calls repeat run by run without moving the scene's random
        // sequence that the animals wander by.
        _random = new Random(Engine.SeedFor(GameObject.Scene.Name) ^ StableHash(GameObject.Name) ^ 0x5eed);
        _next = Engine.Time.TimeSinceStart + Interval() * 0.5;
        if (_animal == null) return;
        _voice = CreatureVoice.For(GameObject);
        _voice.Source!.pitch = 0.93f + (float)_random.NextDouble() * 0.14f;
    }

    private double Interval() => minInterval + (_random!.NextDouble() * Math.Max(0, maxInterval - minInterval));

    protected override void Update()
    {
        if (_animal == null || _voice == null || call == null || _animal.caught) return;
        double now = Engine.Time.TimeSinceStart;
        bool fleeing = _animal.runFromPlayer;
        if (fleeing && !_wasFleeing && now - _last >= fleeCooldown) { Call(now, volume); CaptionAlarm(); }
        else if (now >= _next) Call(now, volume * 0.7f);
        _wasFleeing = fleeing;
    }

    /// <summary>
    /// A short call now, whatever the animal's behaviour (a watcher turning wary or raising the alarm), at this share
    /// of its volume; the next idle call waits its interval again.
    /// </summary>
    public void Alarm(float loudness)
    {
        if (call == null || _random == null) return;
        _voice ??= CreatureVoice.For(GameObject);
        Call(Engine.Time.TimeSinceStart, volume * loudness);
        CaptionAlarm();
    }

    /// <summary>The caption of an alarm call, naming the animal by its kind ("Sheep03" calls as "Sheep").</summary>
    private void CaptionAlarm() =>
        Creature.Captions.Post(Engine, "caption.alarm", Transform.Position, GameObject.Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', ' ', '_', '(', ')'));

    private void Call(double now, float v)
    {
        _voice!.Play(call, v);
        calls++;
        _last = now;
        _next = now + Interval();
    }

    internal static int StableHash(string s) => NameHash.Of(s);
}
