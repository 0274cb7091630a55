using Marshfang.Platform;

namespace Marshfang.Game;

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
        if (fleeing && !_wasFleeing && now - _last >= fleeCooldown) Call(now, volume);
        else if (now >= _next) Call(now, volume * 0.7f);
        _wasFleeing = fleeing;
    }

    private void Call(double now, float v)
    {
        _voice!.Play(call, v);
        calls++;
        _last = now;
        _next = now + Interval();
    }

    internal static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }
}

/// <summary>
/// The chasing rival's growl: when its target comes within <see cref="growlDistance"/>, and again every
/// <see cref="repeatSeconds"/> while it stays that close.
/// </summary>
public sealed class RivalGrowl : Component
{
    public float growlDistance = 14f;
    public float repeatSeconds = 7f;
    public float volume = 1f;

    /// <summary>Growls made so far (for probes and tests).</summary>
    [NonSerializedField] public int growls;

    private AIController? _ai;
    private double _last = double.NegativeInfinity;
    private bool _wasNear;

    protected override void Start() => _ai = GetComponent<AIController>();

    protected override void Update()
    {
        var target = _ai?.target;
        if (target == null || target.GameObject.IsDestroyed) { _wasNear = false; return; }
        bool near = System.Numerics.Vector3.Distance(Transform.Position, target.Position) < growlDistance;
        double now = Engine.Time.TimeSinceStart;
        if (near && (!_wasNear || now - _last >= repeatSeconds) && now - _last >= 2)
        {
            CreatureVoice.For(GameObject).Play(SoundBank.Get(SoundBank.Growl), volume);
            growls++;
            _last = now;
        }
        _wasNear = near;
    }
}
