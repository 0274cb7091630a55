using Marshfang.Platform.Audio;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art.Sounds;

/// <summary>
/// Every sound of the game by name, made in code the first time it is asked for and shared from then on.
/// Each name is also a content asset of type AudioClip, so scenes and prefabs can name them in their fields.
/// </summary>
public static class SoundBank
{
    public const string Click = "Click";
    public const string MissionComplete = "MissionComplete";
    public const string MissionFailed = "MissionFailed";
    public const string Bite = "Bite";
    public const string Growl = "Growl";
    public const string StepMud = "StepMud";
    public const string StepWater = "StepWater";
    public const string Splash = "Splash";
    public const string Sheep = "Sheep";
    public const string Goat = "Goat";
    public const string Cow = "Cow";
    public const string Chicken = "Chicken";
    public const string Elephant = "Elephant";
    public const string Stag = "Stag";
    public const string Shout = "Shout";
    public const string Yip = "Yip";
    public const string Snort = "Snort";
    public const string Scrape = "Scrape";
    public const string SwampAmbience = "SwampAmbience";
    public const string NightAmbience = "NightAmbience";
    public const string MenuTheme = "MenuTheme";
    public const string CalmLoop = "CalmLoop";
    public const string ChaseLoop = "ChaseLoop";

    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    static SoundBank()
    {
        Add(Click, SoundEffects.Click);
        Add(MissionComplete, SoundEffects.MissionComplete);
        Add(MissionFailed, SoundEffects.MissionFailed);
        Add(Bite, SoundEffects.Bite);
        Add(Growl, SoundEffects.Growl);
        Add(StepMud, () => SoundEffects.StepMud());
        Add(StepWater, () => SoundEffects.StepWater());
        Add(Splash, SoundEffects.Splash);
        Add(Sheep, SoundEffects.Sheep);
        Add(Goat, SoundEffects.Goat);
        Add(Cow, SoundEffects.Cow);
        Add(Chicken, SoundEffects.Chicken);
        Add(Elephant, SoundEffects.Elephant);
        Add(Stag, SoundEffects.Stag);
        Add(Shout, SoundEffects.Shout);
        Add(Yip, SoundEffects.Yip);
        Add(Snort, SoundEffects.Snort);
        Add(Scrape, SoundEffects.Scrape);
        AddLoop(SwampAmbience, Ambience.Frames, Ambience.Swamp);
        AddLoop(NightAmbience, Ambience.Frames, Ambience.Night);
        AddLoop(MenuTheme, Music.MenuThemeFrames, Music.MenuTheme);
        AddLoop(CalmLoop, Music.CalmLoopFrames, Music.CalmLoop);
        AddLoop(ChaseLoop, Music.ChaseLoopFrames, Music.ChaseLoop);
    }

    // Short sounds are mono (they are placed in the world) and made when first asked for: a fraction of a second
    // each. The loops are stereo and tens of seconds long (megabytes each): asking for one gives a clip of known
    // length whose samples are made only once it is first heard, so a run that never hears it never makes it.
    private static void Add(string name, Func<float[]> make) =>
        Clips[name] = new Lazy<AudioClip>(() => new AudioClip(name, make()), LazyThreadSafetyMode.ExecutionAndPublication);

    private static void AddLoop(string name, int frames, Func<float[]> make) =>
        Clips[name] = new Lazy<AudioClip>(() => new AudioClip(name, frames, make, channels: 2), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every name the bank knows.</summary>
    public static IEnumerable<string> Names => Clips.Keys;

    public static bool Has(string name) => Clips.ContainsKey(name);

    /// <summary>The clip of a name (made now if this is the first ask), or null for a name the bank does not hold.</summary>
    public static AudioClip? Get(string name) => Clips.TryGetValue(name, out var c) ? c.Value : null;

    /// <summary>The animal call clip of a species name ("Sheep", "Cow", ...), or null when that kind has no call.</summary>
    public static AudioClip? CallOf(string species) => species switch
    {
        "Sheep" or "Goat" or "Cow" or "Chicken" or "Elephant" or "Stag" => Get(species),
        "Rabbit" or "Fox" => Get(Yip),
        "Zebra" or "Rhino" => Get(Snort),
        _ => null,
    };

    /// <summary>
    /// Starts making the short sounds on a worker thread (a few megabytes in all), so the first growl, splash or
    /// bleat of a run does not stall its frame while it is synthesised; the loops are left to be made when heard.
    /// A sound asked for before it is done is finished by whoever asks first; the samples are the same either way.
    /// </summary>
    public static void WarmUpShortSounds()
    {
        var shorts = Clips.Where(c => !Loops.Contains(c.Key)).Select(c => c.Value).ToArray();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            foreach (var lazy in shorts) _ = lazy.Value;
        });
    }

    private static readonly HashSet<string> Loops = new(StringComparer.Ordinal) { SwampAmbience, MenuTheme, CalmLoop, ChaseLoop };

    /// <summary>Makes every clip a content asset of the engine (made lazily, when a scene first names it).</summary>
    public static void Register(Engine engine)
    {
        foreach (var name in Clips.Keys)
        {
            var n = name;
            engine.Content.RegisterAsset(n, () => Get(n)!);
        }
    }
}
