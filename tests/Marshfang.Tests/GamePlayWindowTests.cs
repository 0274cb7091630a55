using System.Diagnostics;
using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>The level in a real window: the HUD's pause button clicked through the window's pointer path.</summary>
public class GamePlayWindowTests
{
    [WindowFact]
    public void GamePlay_window_pauses_from_a_clicked_HUD_button_and_draws_the_panel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marshfang-level-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "pause.json");
            File.WriteAllText(script, """{"steps":[{"real":10.0,"click":"Canvas/HUD/pause"}]}""");
            var shot = Path.Combine(dir, "paused.png");
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "marshfang.dll"), "--scene", "GamePlay", "--pref", "Activity=1",
                    "--frames", "900", "--script", script, "--probe", "Canvas/pausePanel", "--screenshot", shot, "--report", report, "--data-dir", dir },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit(240_000);
            Assert.True(p.ExitCode == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            // 900 frames at 60 frames a second or slower take over 10 real seconds; by then the opening fade and the
            // mission's opening camera shot (which holds the HUD) are over.
            Assert.Equal(0.0, r.GetProperty("time_scale").GetDouble());
            Assert.True(r.GetProperty("probes").GetProperty("Canvas/pausePanel").GetProperty("final").GetProperty("active").GetBoolean());
            Assert.True(new FileInfo(shot).Length > 50_000, "the screenshot is nearly empty");
        }
        finally { Directory.Delete(dir, true); }
    }
}
