using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game;

/// <summary>
/// The calls the hunt makes into the level flow (the current activity and the HUD), in one place. Without a
/// level flow in the scene each call logs one fixed line and does nothing.
/// </summary>
internal static class FlowLinks
{
    public static void CurrentActivityFailed() => Debug.Log("No activity to fail.");

    public static void CurrentActivityComplete() => Debug.Log("No activity to complete.");

    /// <summary>The HUD's health slider gains a catch: 0.2 (<paramref name="levelTwo"/>: 0.25).</summary>
    public static void HudHealth(bool levelTwo) => Debug.Log("No HUD health slider.");

    public static Text? HudTimeText() => null;

    public static void ShowLevelFailPanel() => Debug.Log("No level-failed panel.");

    public static Button? ActionButton() => HudActionButton.Find();
}
