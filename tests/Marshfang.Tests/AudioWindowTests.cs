/*
 * Plays the Playground in a real window for 90 frames and compares the WAV it wrote with the run
 * time given in its report.
 */
using Marshfang.Platform.Audio;

namespace Marshfang.Tests;

public class AudioWindowTests
{
    [WindowFact]
    public void A_window_run_writes_its_sound_for_as_long_as_it_ran_and_says_once_when_it_has_no_device()
    {
        using var run = new WindowRun("audio-window");
        var wav = run.PathOf("run.wav");
        var r = run.Run(new[] { "--scene", "Playground", "--frames", "90", "--audio-out", wav }, timeoutMs: 120_000);
        double ran = r.GetProperty("unscaled_time").GetDouble();
        var sound = WavData.Read(wav);
        // The length is checked against the reported time, not 90 frames over a fixed rate,
        // because a window's frame times vary.
        Assert.Equal(ran, sound.Seconds, 1);
        Assert.True(sound.Rms() > 0.03, $"rms {sound.Rms()}");
        var lines = r.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).ToList();
        int silent = lines.Count(l => l.Contains("runs silent", StringComparison.Ordinal));
        // Zero lines is right on a machine with a sound device, one without.
        Assert.True(silent <= 1, string.Join("\n", lines));
    }
}
