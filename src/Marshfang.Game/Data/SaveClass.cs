namespace Marshfang.Game.Data;

/// <summary>The eight record classes, in the order of <see cref="SaveSchema.Classes"/>.</summary>
internal enum SaveClass
{
    None = -1,
    GameData,
    PlayerData,
    CharacterData,
    WeaponData,
    WeaponCategoriesData,
    WeaponSelectionData,
    EpisodeData,
    LevelData,
}
