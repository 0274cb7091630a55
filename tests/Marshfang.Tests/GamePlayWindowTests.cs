namespace Marshfang.Tests;

/// <summary>The level in a real window: the HUD's pause button clicked through the window's pointer path.</summary>
public class GamePlayWindowTests
{
    [WindowFact]
    public void GamePlay_window_pauses_from_a_clicked_HUD_button_and_draws_the_panel()
    {
        using var run = new WindowRun("level-window");
        var script = run.Script("pause.json", """{"steps":[{"real":10.0,"click":"Canvas/HUD/pause"}]}""");
        var shot = run.PathOf("paused.png");
        var r = run.Run(new[] { "--scene", "GamePlay", "--pref", "Activity=1", "--frames", "900", "--script", script,
            "--probe", "Canvas/pausePanel", "--screenshot", shot }, timeoutMs: 240_000);
        // 900 frames at 60 frames a second or slower take over 10 real seconds; by then the opening fade and the
        // mission's opening camera shot (which holds the HUD) are over.
        Assert.Equal(0.0, r.GetProperty("time_scale").GetDouble());
        Assert.True(r.GetProperty("probes").GetProperty("Canvas/pausePanel").GetProperty("final").GetProperty("active").GetBoolean());
        Assert.True(new FileInfo(shot).Length > 50_000, "the screenshot is nearly empty");
    }
}
