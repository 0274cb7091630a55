using Marshfang.Game.Creature;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Missions;

/// <summary>
/// The level flow the crocodile and the hunt call through <see cref="FlowLinks"/>: the current activity and the
/// HUD. Without a level flow in the scene (a test field without missions) each call logs one fixed line and does
/// nothing.
/// </summary>
internal sealed class MissionFlow : ILevelFlow
{
    public void CurrentActivityFailed()
    {
        var missions = ActivityManager.Instance;
        if (missions != null) missions.CurrentActivityFailed();
        else Debug.Log("No activity to fail.");
    }

    public void CurrentActivityComplete()
    {
        var missions = ActivityManager.Instance;
        if (missions != null) missions.CurrentActivityComplete();
        else Debug.Log("No activity to complete.");
    }

    /// <summary>The HUD's health slider gains a catch: 0.2 (<paramref name="levelTwo"/>: 0.25).</summary>
    public void HudHealth(bool levelTwo)
    {
        var hud = UIManager.Instance;
        if (hud == null) { Debug.Log("No HUD health slider."); return; }
        if (levelTwo) hud.LeveltwoHealth();
        else hud.Health();
    }

    public Text? HudTimeText() => UIManager.Instance?.timetext;

    /// <summary>
    /// The countdown ran out: the level-failed panel, control taken away and game time stopped, as a failed
    /// mission does, so that nothing plays on behind the panel.
    /// </summary>
    public void ShowLevelFailPanel()
    {
        var hud = UIManager.Instance;
        var panel = hud?.levelfailpanel;
        if (hud == null || panel == null || panel.IsDestroyed) { Debug.Log("No level-failed panel."); return; }
        // A countdown that runs out after the mission is over (completed or failed) changes nothing.
        if (ActivityManager.Instance?.currentActivity is { IsOver: true }) { Debug.Log("The countdown ran out after the mission ended."); return; }
        panel.SetActive(true);
        hud.Focus(true);
        Time.TimeScale = 0f;
    }

    public Button? ActionButton()
    {
        var b = UIManager.Instance?.ActionButton;
        return b != null && !b.IsDestroyed ? b : HudActionButton.Find();
    }
}
