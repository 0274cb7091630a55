/*
 * Runs the real program headless with its sound sent to a WAV file, then checks length, loudness
 * and peak on the samples. The private Run builds the common arguments and returns the file's
 * path, which WavData reads back. Both tests rest on 60 frames making one second of sound.
 */
using Marshfang.Platform.Audio;

namespace Marshfang.Tests;

/// <summary>Scripted headless runs that write what the game played to a WAV file, then measure it.</summary>
[Collection("Scripted runs")]
public sealed class AudioRunTests : IDisposable
{
    private readonly ScriptedRun _run = new("audio");

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each name gets its own data folder and WAV file, so a preference set in one run, such as
    /// Volume=0, can't leak into another.
    /// </summary>
    private string Run(string name, params string[] extra)
    {
        var wav = Path.Combine(_run.Dir, name + ".wav");
        ScriptedRun.RunMain(new[] { "--headless", "--data-dir", Path.Combine(_run.Dir, name), "--audio-out", wav }.Concat(extra));
        return wav;
    }

    [Fact]
    public void The_playground_is_audible_the_same_every_run_and_silent_with_sound_switched_off()
    {
        var a = Run("a", "--scene", "Playground", "--frames", "300");
        var wav = WavData.Read(a);
        Assert.Equal((44100, 2), (wav.SampleRate, wav.Channels));
        // 300 frames at 60 a second give 5.0 s, compared after rounding to two decimals.
        Assert.Equal(5.0, wav.Seconds, 2);
        Assert.True(wav.Rms() > 0.03, $"rms {wav.Rms()}");
        Assert.True(wav.Rms(4, 5) > 0.03, "the ambience and music keep going");
        Assert.True(wav.Peak() < 0.99f, "no clipping");

        var b = Run("b", "--scene", "Playground", "--frames", "300");
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));

        var off = WavData.Read(Run("off", "--scene", "Playground", "--frames", "300", "--pref", "Volume=0"));
        // Muted sound must still fill the full 5 s with zeros, not shorten the file.
        Assert.Equal(5.0, off.Seconds, 2);
        Assert.Equal(0f, off.Peak());
    }

    [Fact]
    public void The_herd_calls_as_the_crocodile_walks_at_it()
    {
        var script = ScriptedRun.Fixture("wild", "herd-approach");
        var report = Path.Combine(_run.Dir, "r.json");
        var args = new List<string> { "--scene", "Playground", "--frames", "1800", "--script", script, "--report", report };
        // The 00 format pads the number, so 1 becomes Sheep01. Each probe needs its own --probe
        // flag.
        for (int i = 1; i <= 6; i++) args.AddRange(new[] { "--probe", $"Wildlife/Sheep/Sheep{i:00}:AnimalVoice.calls" });
        var wav = WavData.Read(Run("herd", args.ToArray()));
        var r = ScriptedRun.ReadReport(report);
        int calls = 0;
        for (int i = 1; i <= 6; i++) calls += ScriptedRun.Final(r, $"Wildlife/Sheep/Sheep{i:00}:AnimalVoice.calls").GetInt32();
        // The sum over six sheep counts, so one sheep may make all three calls.
        Assert.True(calls >= 3, $"{calls} calls");
        Assert.Equal(30.0, wav.Seconds, 2);
        Assert.True(wav.Peak() < 0.99f);
    }
}
