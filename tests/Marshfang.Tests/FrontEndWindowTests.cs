namespace Marshfang.Tests;

/// <summary>The menu in a real window: its Settings button clicked through the window's pointer path opens the settings screen.</summary>
public class FrontEndWindowTests
{
    [WindowFact]
    public void Menu_window_opens_the_settings_from_a_clicked_button_and_draws_them()
    {
        using var run = new WindowRun("menu-window");
        var script = run.Script("settings.json", """{"steps":[{"real":2.0,"click":"Canvas/Settings"}]}""");
        var shot = run.PathOf("settings.png");
        var r = run.Run(new[] { "--scene", "Menu", "--frames", "240", "--script", script, "--probe", "SettingsPanel", "--screenshot", shot },
            timeoutMs: 240_000);
        Assert.Equal("Menu", r.GetProperty("scene").GetString());
        Assert.True(r.GetProperty("probes").GetProperty("SettingsPanel").GetProperty("final").GetProperty("active").GetBoolean());
        Assert.True(new FileInfo(shot).Length > 50_000, "the screenshot is nearly empty");
    }
}
