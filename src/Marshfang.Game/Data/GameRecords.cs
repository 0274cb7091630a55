namespace Marshfang.Game;

/// <summary>Marks the constructors that leave a record empty for a reader to fill in.</summary>
internal readonly struct RecordShell { }

// The progress record kept in the save file. Field order is the member order in the file: do not reorder.
// The class names are the names written into the file, so they stay as they are too.

/// <summary>The root of the progress record: coins, character, weapons, the current episode and level, all episodes.</summary>
[Serializable]
public class GameData
{
    public PlayerData? m_PlayerData;
    public CharacterData? m_CharacterData;
    public WeaponData? m_WeaponData;
    public int CurrentEpisode;
    public int CurrentLevel;
    public EpisodeData?[]? m_EpisodeData;

    /// <summary>The record of a new player: 0 coins, the first weapon of each category and the first level unlocked.</summary>
    public GameData()
    {
        m_PlayerData = new PlayerData(0);
        m_CharacterData = new CharacterData(0);
        m_WeaponData = new WeaponData();
        m_EpisodeData = new EpisodeData[1];
        var episode = new EpisodeData(10, true);
        var levels = episode.m_LevelData!;
        for (int i = 0; i < levels.Length; i++)
            levels[i] = new LevelData("Level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i == 0);
        m_EpisodeData[0] = episode;
    }

    /// <summary>An empty record (every member null or zero), for readers that fill it member by member.</summary>
    internal GameData(RecordShell _) { }
}

[Serializable]
public class PlayerData
{
    public int PlayerCoins;

    public PlayerData(int Coins) { PlayerCoins = Coins; }
}

[Serializable]
public class CharacterData
{
    public int CurrentCharacter;

    public CharacterData(int currentcharacter) { CurrentCharacter = currentcharacter; }
}

[Serializable]
public class WeaponData
{
    public int CurrentLightWeapon;
    public int CurrentHeavyWeapon;
    public int CurrentRangedWeapon;
    public WeaponCategoriesData?[]? m_Weapons;

    /// <summary>Two categories of five weapons; weapon 0 of each category is unlocked.</summary>
    public WeaponData()
    {
        var categories = new WeaponCategoriesData[2];
        for (int c = 0; c < categories.Length; c++)
        {
            var category = new WeaponCategoriesData(5);
            var weapons = category.Weapon!;
            for (int w = 0; w < weapons.Length; w++) weapons[w] = new WeaponSelectionData(w == 0);
            categories[c] = category;
        }
        m_Weapons = categories;
    }

    internal WeaponData(RecordShell _) { }
}

[Serializable]
public class WeaponCategoriesData
{
    public WeaponSelectionData?[]? Weapon;

    public WeaponCategoriesData(int size) { Weapon = new WeaponSelectionData[size]; }

    internal WeaponCategoriesData(RecordShell _) { }
}

[Serializable]
public class WeaponSelectionData
{
    public string? Name;
    public bool unlock;

    public WeaponSelectionData(bool isunlock)
    {
        Name = "Weapon";
        unlock = isunlock;
    }

    internal WeaponSelectionData(RecordShell _) { }
}

[Serializable]
public class EpisodeData
{
    public int EpisodeTotalLevel;
    public bool Unlock;
    public LevelData?[]? m_LevelData;

    public EpisodeData(int TotalLevel, bool isUnlock)
    {
        Unlock = isUnlock;
        EpisodeTotalLevel = TotalLevel;
        m_LevelData = new LevelData[TotalLevel];
    }

    internal EpisodeData(RecordShell _) { }
}

[Serializable]
public class LevelData
{
    public string? LevelSceneName;
    public bool Unlock;

    public LevelData(string? sceneName, bool isUnlock)
    {
        Unlock = isUnlock;
        LevelSceneName = sceneName;
    }
}
