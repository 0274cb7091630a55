using System.Diagnostics;
using System.Text.Json;

namespace Marshfang.Tests;

/// <summary>The menu in a real window: its Settings button clicked through the window's pointer path opens the settings screen.</summary>
public class FrontEndWindowTests
{
    [WindowFact]
    public void Menu_window_opens_the_settings_from_a_clicked_button_and_draws_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marshfang-menu-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "settings.json");
            File.WriteAllText(script, """{"steps":[{"real":2.0,"click":"Canvas/Settings"}]}""");
            var shot = Path.Combine(dir, "settings.png");
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "marshfang.dll"), "--scene", "Menu", "--frames", "240",
                    "--script", script, "--probe", "SettingsPanel", "--screenshot", shot, "--report", report, "--data-dir", dir },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit(240_000);
            Assert.True(p.ExitCode == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            Assert.Equal("Menu", r.GetProperty("scene").GetString());
            Assert.True(r.GetProperty("probes").GetProperty("SettingsPanel").GetProperty("final").GetProperty("active").GetBoolean());
            Assert.True(new FileInfo(shot).Length > 50_000, "the screenshot is nearly empty");
        }
        finally { Directory.Delete(dir, true); }
    }
}
