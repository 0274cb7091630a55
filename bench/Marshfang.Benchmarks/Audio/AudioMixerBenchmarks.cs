using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marshfang.Game.Art.Sounds;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Hosting;

namespace Marshfang.Benchmarks.Audio;

/// <summary>
/// The mixer with 32 voices playing the game's own clips: 16 looping placed sources spread around the listener
/// (half of them pitched), 12 flat one-shots that keep restarting, the ambience and a music loop. One
/// operation mixes 1/60 s of sound (735 frames, as a frame of the game does); it must cost well under 1 ms and
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private HeadlessWorld _world = null!;
    private AudioSystem _audio = null!;
    private AudioSource[] _sources = null!;
    private AudioClip[] _shots = null!;
    private NullSink _sink = null!;
    private int _tick;

    private sealed class NullSink : IAudioSink
    {
        public float Sum;
        public void Write(ReadOnlySpan<float> s) => Sum += s[0];
        public void Dispose() { }
    }

    [Params(32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _world = new HeadlessWorld(1f / 60f);
        _audio = _world.Engine.Audio;
        _sink = new NullSink();
        _audio.AddSink(_sink);
        _world.Create("Listener").AddComponent<AudioListener>();
        string[] placed = { SoundBank.Sheep, SoundBank.Cow, SoundBank.Goat, SoundBank.Growl, SoundBank.Stag, SoundBank.Elephant, SoundBank.Splash, SoundBank.Chicken };
        _shots = new[] { SoundBank.Click, SoundBank.Bite, SoundBank.StepMud, SoundBank.StepWater }.Select(n => SoundBank.Get(n)!).ToArray();
        var list = new List<AudioSource>();
        int loops = Voices - 12 - 2;
        for (int i = 0; i < loops; i++)
        {
            var o = _world.Create("Placed" + i);
            o.Transform.Position = new Vector3(MathF.Cos(i) * (3 + i), 0, MathF.Sin(i) * (3 + i));
            var s = o.AddComponent<AudioSource>();
            s.clip = SoundBank.Get(placed[i % placed.Length]);
            s.loop = true;
            s.spatialBlend = 1;
            s.pitch = i % 2 == 0 ? 1f : 0.9f + i * 0.01f;
            s.Play();
            list.Add(s);
        }
        foreach (var (name, bus) in new[] { (SoundBank.SwampAmbience, AudioBus.Effects), (SoundBank.CalmLoop, AudioBus.Music) })
        {
            var s = _world.Create(name).AddComponent<AudioSource>();
            s.clip = SoundBank.Get(name);
            s.loop = true;
            s.bus = bus;
            s.Play();
            list.Add(s);
        }
        _sources = list.ToArray();
        for (int i = 0; i < 12; i++) _audio.PlayOneShot(_shots[i % _shots.Length]);
        _audio.Render(44100);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One game frame's worth of sound; finished one-shots are replaced so 32 voices keep playing.</summary>
    [Benchmark]
    public int MixOneSixtieth()
    {
        int active = _audio.Mixer.ActiveVoiceCount;
        for (int i = active; i < Voices; i++) _audio.PlayOneShot(_shots[_tick++ % _shots.Length]);
        _audio.Render(735);
        return active;
    }
}
