using Marshfang.Platform.UI;

namespace Marshfang.Game.Creature;

/// <summary>The level flow (the current mission and the HUD) as the crocodile and the hunt reach it.</summary>
public interface ILevelFlow
{
    void CurrentActivityFailed();
    void CurrentActivityComplete();
    /// <summary>The HUD's health slider gains a catch: 0.2 (<paramref name="levelTwo"/>: 0.25).</summary>
    void HudHealth(bool levelTwo);
    Text? HudTimeText();
    /// <summary>The countdown ran out: the level-failed panel.</summary>
    void ShowLevelFailPanel();
    Button? ActionButton();
}

/// <summary>
/// The calls the crocodile and the hunt make into the level flow, in one place. The flow sits above them (in
/// Missions): the game's wiring sets <see cref="Flow"/> when the game's code loads.
/// </summary>
internal static class FlowLinks
{
    internal static ILevelFlow? Flow;

    public static void CurrentActivityFailed() => Flow?.CurrentActivityFailed();
    public static void CurrentActivityComplete() => Flow?.CurrentActivityComplete();
    public static void HudHealth(bool levelTwo) => Flow?.HudHealth(levelTwo);
    public static Text? HudTimeText() => Flow?.HudTimeText();
    public static void ShowLevelFailPanel() => Flow?.ShowLevelFailPanel();
    public static Button? ActionButton() => Flow?.ActionButton();
}
