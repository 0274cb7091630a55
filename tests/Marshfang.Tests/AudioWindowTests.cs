using System.Diagnostics;
using System.Text.Json;
using Marshfang.Platform;

namespace Marshfang.Tests;

public class AudioWindowTests
{
    [WindowFact]
    public void A_window_run_writes_its_sound_for_as_long_as_it_ran_and_says_once_when_it_has_no_device()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marshfang-audio-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var wav = Path.Combine(dir, "run.wav");
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "marshfang.dll"), "--scene", "Playground", "--frames", "90",
                    "--audio-out", wav, "--report", report, "--data-dir", dir },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit(120_000);
            Assert.True(p.ExitCode == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            double ran = doc.RootElement.GetProperty("unscaled_time").GetDouble();
            var sound = WavData.Read(wav);
            Assert.Equal(ran, sound.Seconds, 1);
            Assert.True(sound.Rms() > 0.03, $"rms {sound.Rms()}");
            var lines = doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).ToList();
            int silent = lines.Count(l => l.Contains("runs silent", StringComparison.Ordinal));
            Assert.True(silent <= 1, string.Join("\n", lines));
        }
        finally { Directory.Delete(dir, true); }
    }
}
