using System.Numerics;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Hosting;

namespace Marshfang.Platform.Tests.Audio;

/// <summary>Keeps every mixed sample so a test can look at what was heard.</summary>
public sealed class CaptureSink : IAudioSink
{
    public readonly List<float> Samples = new();
    public void Write(ReadOnlySpan<float> s) { foreach (var x in s) Samples.Add(x); }
    public void Dispose() { }

    public int Frames => Samples.Count / 2;
    public float Left(int frame) => Samples[2 * frame];
    public float Right(int frame) => Samples[2 * frame + 1];

    public double Rms(int fromFrame, int toFrame)
    {
        double sum = 0;
        for (int f = fromFrame; f < toFrame; f++) sum += Left(f) * (double)Left(f) + Right(f) * (double)Right(f);
        return Math.Sqrt(sum / Math.Max(1, 2 * (toFrame - fromFrame)));
    }

    public void Clear() => Samples.Clear();
}

/// <summary>An engine with the audio system, a capture output and a listener at the origin facing +Z.</summary>
public sealed class AudioWorld : IDisposable
{
    public readonly HeadlessWorld World = new();
    public readonly CaptureSink Out = new();

    public AudioWorld()
    {
        Audio.AddSink(Out);
        Listener = World.Create("Listener").AddComponent<AudioListener>();
    }

    public AudioSystem Audio => World.Engine.Audio;
    public AudioListener Listener { get; }

    /// <summary>A clip holding one value throughout (a plain way to read gains off the mix).</summary>
    public static AudioClip Constant(float value, int samples, string name = "dc") =>
        new(name, Enumerable.Repeat(value, samples).ToArray());

    public AudioSource Source(AudioClip? clip, Vector3? at = null, Action<AudioSource>? setup = null)
    {
        var go = World.Create("Source");
        go.SetActive(false);
        if (at is Vector3 p) go.Transform.Position = p;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        setup?.Invoke(s);
        go.SetActive(true);
        return s;
    }

    public void Render(int frames) => Audio.Render(frames);

    public void Dispose() => World.Dispose();
}
