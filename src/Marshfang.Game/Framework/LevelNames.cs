namespace Marshfang.Game.Framework;

/// <summary>Names the level flow shares between rooms: scenes, and the preference that says which mission plays.</summary>
public static class LevelNames
{
    public const string FreeRoamScene = "FreeRoam";
    public const string EndingScene = "Ending";
    /// <summary>The preference holding the level index of the mission GamePlay plays.</summary>
    public const string ActivityKey = "Activity";
}
