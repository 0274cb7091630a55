// Classes with the record's names and fields in the global namespace, so the runtime's binary formatter writes
// and reads them under the bare class names a save file carries. Peers of the game's own records for the save
// tests, and the peer the codec benchmark (which links this file) is measured against.
#pragma warning disable CS8618

[Serializable]
public class GameData
{
    public PlayerData m_PlayerData;
    public CharacterData m_CharacterData;
    public WeaponData m_WeaponData;
    public int CurrentEpisode;
    public int CurrentLevel;
    public EpisodeData[] m_EpisodeData;
}

[Serializable]
public class PlayerData { public int PlayerCoins; }

[Serializable]
public class CharacterData { public int CurrentCharacter; }

[Serializable]
public class WeaponData
{
    public int CurrentLightWeapon;
    public int CurrentHeavyWeapon;
    public int CurrentRangedWeapon;
    public WeaponCategoriesData[] m_Weapons;
}

[Serializable]
public class WeaponCategoriesData { public WeaponSelectionData[] Weapon; }

[Serializable]
public class WeaponSelectionData
{
    public string Name;
    public bool unlock;
}

[Serializable]
public class EpisodeData
{
    public int EpisodeTotalLevel;
    public bool Unlock;
    public LevelData[] m_LevelData;
}

[Serializable]
public class LevelData
{
    public string LevelSceneName;
    public bool Unlock;
}
