using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hud;

/// <summary>The level's missions as the HUD asks about them (they sit above it, in Missions).</summary>
public interface IHudMissions
{
    /// <summary>The current mission's hunt goal; 0 without one.</summary>
    int HuntGoal { get; }

    /// <summary>A mission is on and not over.</summary>
    bool Running { get; }

    /// <summary>The highest level index the missions use; <paramref name="none"/> without any.</summary>
    int LastLevelIndex(int none);

    void CurrentActivityComplete();

    /// <summary>A catch raised <paramref name="hud"/>'s hunt bar to <paramref name="bar"/> (1 is full); the mission was running before it when <paramref name="wasRunning"/>.</summary>
    void HuntBarRose(UIManager hud, float bar, bool wasRunning);
}

/// <summary>Where the HUD finds the level's missions and the story's cutscene: set by the game's wiring.</summary>
public static class HudLinks
{
    internal static Func<IHudMissions?> Missions = () => null;

    /// <summary>The skip of a skippable cutscene was pressed this frame.</summary>
    internal static Func<Engine, bool> CutsceneSkipPressed = _ => false;
}
